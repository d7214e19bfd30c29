/*
 * Checks how bloom settings are copied into the engine's post effect settings, first with the
 * shipped pipeline asset and then with values built in code. ApplyTo writes into a struct passed
 * by reference, so each test prepares the struct, applies the settings and reads the same struct
 * back.
 */
using Main;
using Engine.Effects;
using Game.Tests.Support;
using global::TamselScript.CameraModule;

namespace Game.Tests.TamselScript.CameraModule;

public sealed class FastBloomSettingsTests
{
    [Fact]
    public void The_shipped_pipeline_turns_bloom_on_and_an_inactive_feature_turns_it_off_leaving_the_rest()
    {
        var pipeline = new ContentAssets(TestHost.ShippedContent).Load<RenderPipelineSettings>($"Resources/{RenderPipelineSettings.ResourceName}.json")!;
        // The contrast has nothing to do with bloom; it is set to -20 to show that ApplyTo leaves
        // other effects as they were.
        var post = new PostEffectSettings { Contrast = -20f };
        pipeline.FastBloom.settings.ApplyTo(ref post);
        Assert.True(post.Bloom);
        Assert.InRange(post.BloomThreshold, 0.01f, 0.99f);
        Assert.Equal(pipeline.FastBloom.settings.BloomIterations, post.BloomIterations);
        Assert.True(post.BloomKnee > PostEffectSettings.NarrowKnee);
        Assert.Equal(-20f, post.Contrast);
    }

    [Fact]
    public void Unset_iterations_keep_the_engine_default_and_set_ones_are_held_to_the_pass_range()
    {
        var defaults = new FastBloomSettings();
        Assert.False(defaults.SetBloomIterations);
        Assert.Equal((6, 1f, 1f, 0f, 0f), (defaults.BloomIterations, defaults.BloomDiffusion, defaults.BloomAmount, defaults.BloomThreshold, defaults.BloomSoftness));
        var post = PostEffectSettings.None;
        defaults.ApplyTo(ref post);
        // The settings hold 6 iterations by default, but without SetBloomIterations that number is
        // not copied and the engine's own value stays.
        Assert.Equal(PostEffectSettings.None.BloomIterations, post.BloomIterations);
        Assert.Equal(PostEffectSettings.NarrowKnee, post.BloomKnee);

        // With the flag set, 40 is cut to the upper bound of 8.
        new FastBloomSettings { SetBloomIterations = true, BloomIterations = 40 }.ApplyTo(ref post);
        Assert.Equal(8, post.BloomIterations);
    }
}
