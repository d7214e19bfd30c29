/*
 * Loads each authored clip from the content folder through ContentAssets and checks it against its
 * surroundings: the name must match the file name, frames must name sprite files in the same
 * folder, paths must lie on the five-part rig, and events must come from a fixed list.
 */
using Engine.Animation;
using Game.Tests.Support;
using Main;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle;

public class ActorClipContentTests
{
    [Fact]
    public void Every_authored_clip_reads_and_names_only_sprites_and_parts_that_exist()
    {
        var assets = new ContentAssets(TestHost.RepoContent);
        var folder = Path.Combine(TestHost.RepoContent, DevActorShow.Folder);
        var files = Directory.GetFiles(folder, "*.clip.json");
        // An empty folder would let the loop below run zero times and the test pass without
        // checking a single clip.
        Assert.NotEmpty(files);
        var rig = new[] { "Legs", "Torso", "Head", "ArmLeft", "ArmRight" }.Select(p => "AnimationTransform/Character/" + p).ToHashSet();
        foreach (var file in files)
        {
            var clip = assets.Load<AnimationClip>(DevActorShow.Folder + "/" + Path.GetFileName(file));
            Assert.NotNull(clip);
            Assert.Equal(Path.GetFileName(file).Replace(".clip.json", ""), clip!.Name);
            Assert.True(clip.Duration > 0f, clip.Name);
            Assert.All(clip.Frames, k => Assert.True(File.Exists(Path.Combine(folder, k.Sprite + ".png")), $"{clip.Name}: {k.Sprite}"));
            Assert.All(clip.Frames.Select(k => k.Path).Concat(clip.Rotations.Select(k => k.Path)), p => Assert.Contains(p, rig));
            Assert.All(clip.Events, e => Assert.Contains(e.Function, new[] { "reach", "bullet", "bulletonce", "changecolor" }));
        }
    }
}
