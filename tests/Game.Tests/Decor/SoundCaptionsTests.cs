/*
 * Raises the sounds of play through Juice in a world with a caption canvas and a camera, and reads
 * which caption lines are showing. Captioned builds that world and Lines reads the visible text
 * from top to bottom. The cases cover wording, direction, the off switch, and the order and
 * lifetime of lines.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Mechanics;

namespace QiaoKuai.Game.Tests.Decor;

/// <summary>Captions for the sounds of play that carry information, with where their source is when it is off the screen.</summary>
public class SoundCaptionsTests
{
    /// <summary>A world with the captions' canvas and a camera at the origin looking along +z.</summary>
    private static (MechWorld World, SoundCaptions Captions) Captioned(bool on = true)
    {
        // The world is handed over undisposed, so each caller wraps it in its own using.
        var w = new MechWorld();
        AccessSettings.Of(w.World).Captions = on;
        var captions = SoundCaptions.Build(w.Empty("Play").Transform).GetComponent<SoundCaptions>()!;
        var camera = w.Empty("Main Camera", position: Vector3.Zero);
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        w.Tick();
        return (w, captions);
    }

    /// <summary>
    /// A line counts as shown when its parent object is active; the text in a hidden slot is
    /// ignored.
    /// </summary>
    private static string[] Lines(SoundCaptions captions) =>
        [.. captions.Lines.Where(l => l!.Transform.Parent!.SceneObject.ActiveSelf).Select(l => l!.Value)];

    /// <summary>
    /// The last two columns are x and z. Ahead gets no direction, far to a side gets left or right,
    /// and a negative z reads as behind, even at (3, -2) where the source is also to the right.
    /// </summary>
    public static TheoryData<string, string, float, float> Sounds => new()
    {
        { "bridge shown", "桥出现了", 0f, 10f },
        { "bridge hidden", "桥消失了（身后）", 0f, -10f },
        { "door opening", "门开了（左边）", -40f, 5f },
        { "door closing", "门关了（右边）", 40f, 5f },
        { "plate", "踏板被踩下", 1f, 8f },
        { "block", "方块开始移动（身后）", 3f, -2f },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EachSoundThatCarriesMeaning_HasItsCaption_SayingWhereWhenOffScreen(string sound, string caption, float x, float z)
    {
        var (w, captions) = Captioned();
        using (w)
        {
            var at = new Vector3(x, 0f, z);
            switch (sound)
            {
                case "bridge shown": Juice.BridgeFlipped(w.World, at, shown: true); break;
                case "bridge hidden": Juice.BridgeFlipped(w.World, at, shown: false); break;
                case "door opening": Juice.Door(w.World, at, opening: true); break;
                case "door closing": Juice.Door(w.World, at, opening: false); break;
                case "plate": Juice.PlatePressed(w.World, at); break;
                default: Juice.BlockStarted(w.World, at); break;
            }

            Assert.Equal([caption], Lines(captions));
        }
    }

    [Fact]
    public void CaptionsOff_ShowNothing()
    {
        var (w, captions) = Captioned(on: false);
        using (w)
        {
            Juice.BridgeFlipped(w.World, new Vector3(0f, 0f, 10f), shown: true);
            Assert.Empty(Lines(captions));
        }
    }

    [Fact]
    public void AtMostThreeLines_NewestLowest_ARepeatRefreshed_AndEachGoesAfterItsTime()
    {
        var (w, captions) = Captioned();
        using (w)
        {
            var ahead = new Vector3(0f, 0f, 10f);
            Juice.PlatePressed(w.World, ahead);
            Juice.BlockStarted(w.World, ahead);
            Juice.Door(w.World, ahead, opening: true);
            Juice.BridgeFlipped(w.World, ahead, shown: true);
            // Four sounds for three lines: the plate, being the oldest, has been pushed out.
            Assert.Equal(["方块开始移动", "门开了", "桥出现了"], Lines(captions));
            Assert.Equal("桥出现了", captions.Lines[SoundCaptions.MaxLines - 1]!.Value);

            w.Seconds(1.5f);
            // The repeated door gets no second line; it moves to the bottom and its time starts
            // anew.
            Juice.Door(w.World, ahead, opening: true);
            Assert.Equal(["方块开始移动", "桥出现了", "门开了"], Lines(captions));

            // The first two were shown 2.5 s ago; the refreshed door stays a second more.
            w.Seconds(1.1f);
            Assert.Equal(["门开了"], Lines(captions));
            // Now 1.1 + 1.5 = 2.6 s after the refresh, the door's line has run out as well.
            w.Seconds(1.5f);
            Assert.Empty(Lines(captions));
        }
    }
}
