/*
 * Checks the play state ShuJuCuLi: its first values, the array it shares, the overlay it flips,
 * and how it treats stored progress at the start and when saving fails. Most tests use
 * PlayStateWorld, whose store counts the saves. The two tests of failing saves need a real file,
 * so they build a World over a FilePreferenceStore in a temporary folder. There the store and the
 * world write to one log, so a message repeated by either would show in the count.
 */
using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

public class PlayStateTests
{
    /// <summary>A start leaves the player's progress as it is: a new player has only level 1 open.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(5)]
    [InlineData(20)]
    public void Creation_LeavesTheHighestLevelAsStored(int? stored)
    {
        using var fx = new PlayStateWorld(seed: prefs =>
        {
            // For a new player nothing is written, so the key is missing and not merely 0.
            if (stored is { } value)
            {
                prefs.SetInt(SavedKeys.HighestLevel, value);
            }
        });

        fx.Tick(3);

        // Checked apart from the value: a start that stored a 0 for a new player would pass the
        // next line but not this one.
        Assert.Equal(stored is not null, fx.Prefs.HasKey(SavedKeys.HighestLevel));
        Assert.Equal(stored ?? 0, fx.Prefs.GetInt(SavedKeys.HighestLevel, 0));
    }

    [Fact]
    public void Creation_WithAPreferenceFileThatMayNotBeWritten_SaysSoOnce_AndPlaysOnInMemory()
    {
        // The random part of the name keeps test runs at the same time out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "qiaokuai-ro-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "prefs.json");
        // The stored 2 differs from the default, so finding it at the end shows that the file was
        // read though it cannot be written.
        File.WriteAllText(path, """{"version":1,"values":{"DiJIGuuanKa":{"t":"int","v":2}}}""");
        File.SetAttributes(path, FileAttributes.ReadOnly);
        try
        {
            var log = new Engine.Diagnostics.Log();
            // Both using variables end with the try block, so the world is gone before the folder
            // is deleted in the finally.
            using var world = new World(new Engine.Storage.FilePreferenceStore(path, log), log: log);
            using var current = world.MakeCurrent();
            var global = new SceneObject("QuanJuDuiXiang") { Tag = JingTaiLei.GlobalTag };
            global.AddComponent<ShuJuCuLi>();
            world.Spawn(global);
            world.Tick(1f / 60f);

            Assert.Equal(ShuJuCuLi.ProgressNotSavedToast, Engine.UI.ToastQueue.Of(world).Current?.Text);
            Assert.Equal(1, log.Entries.Count(e => e.Message.Contains(ShuJuCuLi.ProgressNotSavedToast, StringComparison.Ordinal)));
            Assert.Equal(2, world.Prefs.GetInt(SavedKeys.HighestLevel));
        }
        finally
        {
            // Windows refuses to delete a read-only file, so the mark has to come off first.
            File.SetAttributes(path, FileAttributes.Normal);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ASaveThatFailsLater_IsToldOnce_AndTheProgressStaysInMemory()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qiaokuai-fail-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "QiaoKuai", "prefs.json");
        try
        {
            var log = new Engine.Diagnostics.Log();
            using var world = new World(new Engine.Storage.FilePreferenceStore(path, log), log: log);
            using var current = world.MakeCurrent();
            var global = new SceneObject("QuanJuDuiXiang") { Tag = JingTaiLei.GlobalTag };
            global.AddComponent<ShuJuCuLi>();
            world.Spawn(global);
            world.Tick(1f / 60f);
            // The folder for the file does not exist yet, and that alone is no reason to warn the
            // player.
            Assert.Null(Engine.UI.ToastQueue.Of(world).Current);

            // The folder the file goes in is taken by a file: no save can go through.
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "QiaoKuai"), "in the way");
            world.Prefs.SetInt(SavedKeys.HighestLevel, 5);
            // Two failing saves with a tick after each: the second must add neither a toast nor a
            // log entry.
            world.Prefs.Save();
            world.Tick(1f / 60f);
            world.Prefs.Save();
            world.Tick(1f / 60f);

            Assert.Equal(ShuJuCuLi.ProgressNotSavedToast, Engine.UI.ToastQueue.Of(world).Current?.Text);
            Assert.Equal(1, log.Entries.Count(e => e.Message.Contains(ShuJuCuLi.ProgressNotSavedToast, StringComparison.Ordinal)));
            // The value set before the failed saves is still there to play on with.
            Assert.Equal(5, world.Prefs.GetInt(SavedKeys.HighestLevel));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Creation_LeavesTheWriteToThePlatform_WithoutForcingASave()
    {
        using var fx = new PlayStateWorld();
        fx.Tick(2);

        // The store counts forced saves, and a start must ask for none.
        Assert.Equal(0, fx.Store.Saves);
    }

    [Fact]
    public void NewPlayState_StartsOnLevelOneWithTiltAndNothingBuilt()
    {
        using var fx = new PlayStateWorld();
        fx.Tick();
        var state = fx.State!;

        Assert.Equal(1, state.GuanShu);
        Assert.Equal(1, state.GuanShu_Zong);
        Assert.False(state.JiHuo_YaoGan);
        Assert.False(state.ChushiHua_bool);
        // One flag, and it is down.
        Assert.Equal([false], state.GetBool());
    }

    [Fact]
    public void GetBool_CalledTwice_GivesTheSameArray()
    {
        using var fx = new PlayStateWorld();
        var first = fx.State!.GetBool();
        var second = fx.State.GetBool();

        // Written through one reference and read through the other: callers share the array, so a
        // copy handed out by GetBool would break them.
        first[0] = true;

        Assert.Same(first, second);
        Assert.True(second[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void JiaZaiJieMian_FlippedTwice_ReturnsOverlayToItsFirstState(bool startsActive)
    {
        using var fx = new PlayStateWorld();
        var overlay = fx.World.CreateObject("Canvas", fx.Global!.Transform);
        // Both first states are tried, since the method flips the overlay and does not set it to a
        // fixed state.
        overlay.SetActive(startsActive);
        fx.State!.GuoDu = overlay;

        fx.State.JiaZaiJieMian();
        Assert.Equal(!startsActive, overlay.ActiveSelf);

        fx.State.JiaZaiJieMian();
        Assert.Equal(startsActive, overlay.ActiveSelf);
    }

    [Fact]
    public void JiaZaiJieMian_OnAnInactiveOverlayUnderAnInactiveParent_FlipsItsOwnFlag()
    {
        // The overlay's own flag is what flips, even where a parent keeps it hidden.
        using var fx = new PlayStateWorld();
        var holder = fx.World.CreateObject("Holder");
        holder.SetActive(false);
        var overlay = fx.World.CreateObject("GuoDu", holder.Transform);
        fx.State!.GuoDu = overlay;

        fx.State.JiaZaiJieMian();

        // The overlay's own flag was up, so one flip takes it down. Going by its visibility under
        // the hidden parent, which is false, would have left it up.
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void JiaZaiJieMian_WithoutOverlay_LogsAndCarriesOn()
    {
        using var fx = new PlayStateWorld();

        // GuoDu was not set. The call must not throw, and the tick after it shows that the world
        // still runs.
        fx.State!.JiaZaiJieMian();
        fx.Tick();

        Assert.Contains(fx.World.Log.Errors, e => e.Contains(nameof(ShuJuCuLi.JiaZaiJieMian), StringComparison.Ordinal));
    }
}
