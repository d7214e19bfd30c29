using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Equip;

namespace Game.Tests.TamselScript.Equip.UI;

/// <summary>
/// The equipment screen's live hero picture at the window sizes players use: in a landscape window its texture is
/// wide, and the picture took that shape and stuck out of its frame past the form's left edge.
/// </summary>
public sealed class HeroPictureFitTests
{
    [Fact]
    public async Task The_hero_picture_lies_inside_its_frame_at_its_texture_shape_in_every_window()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var wrong = new List<string>();
        foreach (var (width, height) in new[] { (540, 960), (1280, 720), (768, 1024), (1366, 768) })
        {
            host.Host.Recorder.Width = width;
            host.Host.Recorder.Height = height;
            host.Step(3);
            var role = GameEntry.UI!.OpenFormOfType<FormRoleInfo>()!;
            Assert.True(host.StepUntil(() => role.HeroTexture is not null, 120), $"{width}x{height}: the hero screen never got its picture of the hero");
            host.Step(2);
            var texture = role.HeroTexture!;
            var picture = role._teamTexture!;
            var box = ((RectTransform)picture.Transform).WorldBounds;
            var frame = ((RectTransform)picture.Transform.Parent!).WorldBounds;
            var uv = picture.UVRect;
            var where = $"{width}x{height} (texture {texture.Width}x{texture.Height}, picture {box}, frame {frame}, uv {uv})";
            // The texture is half the window, as the camera draws it.
            if ((texture.Width, texture.Height) != (width / 2, height / 2)) wrong.Add(where + ": the texture is not half the window");
            if (box.X < frame.X - 0.5f || box.XMax > frame.XMax + 0.5f || box.Y < frame.Y - 0.5f || box.YMax > frame.YMax + 0.5f)
                wrong.Add(where + ": the picture reaches out of its frame");
            // Neither squeezed nor stretched: the picture has the shape of the part of the texture it shows.
            var shown = uv.Width * texture.Width / (uv.Height * texture.Height);
            if (Math.Abs(box.Width / box.Height - shown) > 0.01f * shown) wrong.Add(where + $": drawn {box.Width / box.Height:F3} wide per high, the texture shows {shown:F3}");
            // What it leaves out is the same on both sides, so the hero in the middle stays in it.
            if (Math.Abs(uv.X - (1f - uv.XMax)) > 0.001f || uv.Y != 0f || uv.Height != 1f) wrong.Add(where + ": the picture is not the texture's middle at full height");
            role.Close();
            host.Step(3);
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
