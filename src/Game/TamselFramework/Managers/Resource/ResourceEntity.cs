using Engine.Assets.Bundles;

namespace TamselFramework;

/// <summary>
/// One loaded bundle or asset held by a pool of <see cref="PoolManager"/>. An asset counts the live scene objects
/// made from it; a bundle counts nothing (a locked bundle is held at 1). Either goes once its count is 0 and it
/// has been idle longer than its pool's interval.
/// </summary>
public sealed class ResourceEntity
{
    public string? ResourceName;
    public bool IsAssetBundle;
    public object? Target;
    /// <summary>Seconds of the game clock at the last touch.</summary>
    public float LastUseTime;
    public int ReferenceCount;
    public readonly LinkedList<ResourceEntity> DependsResourceList = new();

    /// <summary>The pool manager whose intervals and locked bundles apply; set when the entity is registered.</summary>
    internal PoolManager? Owner;

    public void Spawn(bool addReference)
    {
        LastUseTime = Now;
        if (IsAssetBundle)
        {
            if (Owner is not null && ResourceName is not null && Owner.IsLockedAssetBundle(ResourceName)) ReferenceCount = 1;
        }
        else if (addReference) ReferenceCount++;
    }

    public void Unspawn(bool removeReference)
    {
        LastUseTime = Now;
        if (IsAssetBundle || !removeReference) return;
        ReferenceCount = Math.Max(0, ReferenceCount - 1);
    }

    public bool CanRelease()
    {
        if (ReferenceCount != 0) return false;
        var interval = Owner is null ? 0 : IsAssetBundle ? Owner.ReleaseAssetBundleInterval : Owner.ReleaseAssetInterval;
        return Now - LastUseTime > interval;
    }

    /// <summary>Unloads a bundle (what was loaded from it stays usable) and clears the entity.</summary>
    public void Release()
    {
        if (IsAssetBundle && Target is AssetBundle bundle) bundle.Unload();
        ResourceName = null;
        ReferenceCount = 0;
        Target = null;
        DependsResourceList.Clear();
        Owner = null;
    }

    private float Now => Owner?.Now() ?? 0f;

    public override string ToString() => $"{ResourceName} ({(IsAssetBundle ? "bundle" : "asset")}, {ReferenceCount} refs)";
}
