using System.CommandLine;

namespace QiaoKuai.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (fixed 1/60 s frames unless --fixed-dt)." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames.", HelpName = "N" };
        var fixedDt = new Option<double?>("--fixed-dt") { Description = "Seconds per frame instead of real time.", HelpName = "S" };
        var level = new Option<int?>("--level") { Description = "Start in level N as if its icon were pressed.", HelpName = "N" };
        var input = new Option<string?>("--input") { Description = "Play a scripted input file; its 'end' line stops the run.", HelpName = "FILE" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the window to FILE (after --frames N frames, else after 60).", HelpName = "FILE" };
        var data = new Option<string?>("--data") { Description = "The read-only data folder (default: data/ beside the executable).", HelpName = "DIR" };
        var prefs = new Option<string?>("--prefs") { Description = "The preference file (default: the user's config folder).", HelpName = "FILE" };
        var dumpScene = new Option<string?>("--dump-scene") { Description = "Write the scene graph as JSON to FILE at exit.", HelpName = "FILE" };
        var report = new Option<string?>("--report") { Description = "Write the run's outcome as JSON to FILE at exit.", HelpName = "FILE" };
        var bench = new Option<bool>("--bench") { Description = "Measure the showcase and a 2,000-block scene (600 frames each unless --frames)." };
        var blocks = new Option<int?>("--blocks") { Description = "With --bench: only the block scene, with N blocks.", HelpName = "N" };
        var merge = new Option<bool>("--merge") { Description = "With --bench --blocks: merge the blocks in cells, as static scenery is." };
        var msaa = new Option<string?>("--msaa") { Description = "4× multisampling of the 3D view: on or off (default off).", HelpName = "on|off" };
        msaa.AcceptOnlyFromAmong("on", "off");
        var shadows = new Option<string?>("--shadows") { Description = "Sun shadows: off, on or high (default on).", HelpName = "off|on|high" };
        shadows.AcceptOnlyFromAmong("off", "on", "high");
        var fpsCap = new Option<int?>("--fps-cap") { Description = "Frames per second to hold to, 0 for no cap (default 60; none for --bench).", HelpName = "N" };
        var scene = new Option<string?>("--scene") { Description = "The first scene: main (default), loading, showcase, bench or testroom.", HelpName = "NAME" };
        var demoAd = new Option<string?>("--demo-ad") { Description = "Show a desktop advert over the scene: video, interstitial, banner, host or toast.", HelpName = "KIND" };

        var root = new RootCommand("巧块 QiaoKuai — a 3D puzzle platformer.")
        {
            headless, frames, fixedDt, level, scene, input, screenshot, data, prefs, dumpScene, report, bench, blocks, merge, msaa, shadows, fpsCap, demoAd,
        };
        root.Validators.Add(result =>
        {
            if (result.GetValue(frames) is < 0)
            {
                result.AddError("--frames must not be negative.");
            }

            if (result.GetValue(fixedDt) is { } dt && !(dt > 0 && dt <= 1))
            {
                result.AddError("--fixed-dt must be more than 0 and at most 1 second.");
            }

            if (result.GetValue(blocks) is < 0 or > 100_000)
            {
                result.AddError("--blocks must be between 0 and 100000.");
            }

            if (result.GetValue(fpsCap) is < 0 or > 1000)
            {
                result.AddError("--fps-cap must be between 0 and 1000.");
            }
        });
        root.SetAction(result => AppRunner.Run(new AppOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            FixedDeltaTime = result.GetValue(fixedDt),
            Level = result.GetValue(level),
            Scene = result.GetValue(scene),
            InputScript = result.GetValue(input),
            Screenshot = result.GetValue(screenshot),
            DataFolder = result.GetValue(data),
            PreferencesFile = result.GetValue(prefs),
            DumpScene = result.GetValue(dumpScene),
            Report = result.GetValue(report),
            Bench = result.GetValue(bench),
            Blocks = result.GetValue(blocks),
            Merge = result.GetValue(merge),
            Msaa = result.GetValue(msaa) is { } m ? m == "on" : null,
            Shadows = result.GetValue(shadows),
            FpsCap = result.GetValue(fpsCap),
            DemoAd = result.GetValue(demoAd),
        }));
        return root.Parse(args).Invoke();
    }
}
