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
        var scene = new Option<string?>("--scene") { Description = "The first scene: main (default), loading, showcase, bench or testroom.", HelpName = "NAME" };
        var demoAd = new Option<string?>("--demo-ad") { Description = "Show a desktop advert over the scene: video, interstitial, banner, host or toast.", HelpName = "KIND" };

        var root = new RootCommand("巧块 QiaoKuai — a 3D puzzle platformer.")
        {
            headless, frames, fixedDt, level, scene, input, screenshot, data, prefs, dumpScene, report, bench, demoAd,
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
            DemoAd = result.GetValue(demoAd),
        }));
        return root.Parse(args).Invoke();
    }
}
