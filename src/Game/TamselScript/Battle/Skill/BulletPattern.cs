namespace TamselScript.Battle;

/// <summary>The spawn patterns of a cast's bullets: fan angles around the aim and ring offsets.</summary>
public static class BulletPattern
{
    /// <summary>
    /// The fan: the first bullet straight, then pairs at −a·j and +a·j with a = arc / count. A count of 0 or −1
    /// fires the first only; below −1 none. Answers how many angles were written.
    /// </summary>
    public static int FanAngles(int count, float arc, Span<float> angles)
    {
        if (count < -1) return 0;
        var n = Math.Max(count, 1);
        var a = count > 0 ? arc / count : 0f;
        var written = 0;
        for (var i = 0; i < n && written < angles.Length; i++)
        {
            var j = (i + 1) / 2;
            angles[written++] = i == 0 ? 0f : (i % 2 == 1 ? -a * j : a * j);
        }
        return written;
    }

    /// <summary>The rotate offset of bullet k (from 1): 360 / count (whole-number division) × k.</summary>
    public static int RotateOffset(int count, int k) => count == 0 ? 0 : 360 / count * k;

    /// <summary>The pattern group of a bullet kind.</summary>
    public static BulletPatternKind KindOf(BulletType type) => type switch
    {
        BulletType.FollowTargetAndTurnAround or BulletType.FollowTargetAndLockObj => BulletPatternKind.Follow,
        BulletType.AreaLockBullet or BulletType.DiffSelectTargetParabolic => BulletPatternKind.Area,
        BulletType.Linear or BulletType.BoomerangBulletFlyOut => BulletPatternKind.Fan,
        BulletType.RotatingBullet => BulletPatternKind.Ring,
        _ => BulletPatternKind.PerSlot,
    };
}
