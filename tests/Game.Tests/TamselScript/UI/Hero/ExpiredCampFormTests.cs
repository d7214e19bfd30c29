using Game.Tests.Support;
using TamselScript.TrainingCamp;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Hero;

/// <summary>The camp form left closed past the pool's expiry is destroyed; opened later it is built again.</summary>
public sealed class ExpiredCampFormTests : IDisposable
{
    private readonly ContentForms _c = new();

    public ExpiredCampFormTests() => TrainingCampManager.Current = new TrainingCampManager(new CampHost { PlayerLevel = 1 });

    public void Dispose()
    {
        TrainingCampManager.Current = null;
        _c.Dispose();
    }

    // Opens the camp, closes it, then runs the pool's check with the form past its time: the bytes the check made.
    private long OpenCloseAndExpire()
    {
        var form = _c.UI.OpenFormOfType<FormTrainingCamp>()!;
        _c.Step(60);
        Assert.True(form.RowCount > 0);
        _c.UI.CloseForm(form);
        _c.Step(5);
        var pool = _c.UI.Pool;
        Assert.Same(form, pool.Find(form.FormId));
        var expire = pool.Expire;
        pool.Expire = -1;
        var made = ThreadBytes.Of(() => pool.ReleaseExpired());
        pool.Expire = expire;
        Assert.Null(pool.Find(form.FormId));
        Assert.True(form.IsDestroyed);
        return made;
    }

    [Fact]
    public void An_expired_camp_form_is_destroyed_without_allocating_once_warm()
    {
        OpenCloseAndExpire();
        Assert.Equal([0L, 0L], new[] { OpenCloseAndExpire(), OpenCloseAndExpire() });
    }
}
