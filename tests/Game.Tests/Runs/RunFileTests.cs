/*
 * Tests RunRecording's byte format and the BestRuns store that keeps one best run per level key in
 * a folder. Run makes up finished recordings from a seed; the tests turn them into bytes and back,
 * or offer them to a store. To prove that a result reached the disk, a test opens a second
 * BestRuns on the same folder and asks that one, as the first could answer from memory.
 */
using System.Numerics;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Runs;

namespace QiaoKuai.Game.Tests.Runs;

/// <summary>The best-run file: what it keeps, how big a long run gets, and what happens to one that does not read.</summary>
public sealed class RunFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has a folder of its own. The
    /// path is only named here; not every test creates it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qk-runs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The round-trip test writes no file, and deleting a missing folder would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>A finished run of the given length with every value moving, as a real run's do.</summary>
    internal static RunRecording Run(string key, float seconds, int seed = 1)
    {
        // The same seed and length give the same frames whatever the key, which the rename test
        // relies on to rebuild its expected frames.
        var random = new Random(seed);
        var run = new RunRecording { LevelKey = key, Character = 2, Outfit = 5, Seconds = seconds };
        var steps = (int)(seconds / run.StepSeconds);
        for (var k = 0; k < steps; k++)
        {
            // The flags change on different steps: at k = 0 the first is false and the other four
            // are true, while at k = 7 all five are false.
            run.Frames.Add(new LuXiangZhen(
                new Vector3(random.NextSingle() * 20f, random.NextSingle() * 3f, random.NextSingle() * 20f),
                Quaternion.Normalize(new Quaternion(0f, random.NextSingle(), 0f, 1f)),
                random.NextSingle(), random.NextSingle() - 0.5f, random.NextSingle() * 4f - 2f, k % 7 != 0, k % 11 == 0,
                new Vector2(random.NextSingle(), random.NextSingle()), k % 40 == 0, k % 11 == 0, k % 90 == 0));
        }

        // Frame times follow a 144 Hz screen and not the recorded steps, so the two lists differ
        // in length: 30 s gives 4320 frame times.
        for (var k = 0; k < (int)(seconds * 144); k++)
        {
            run.FrameTimes.Add(1f / 144f + (random.NextSingle() * 0.001f));
        }

        run.Checkpoints.AddRange([seconds * 0.3f, seconds * 0.6f]);
        // Pointing at the last frame marks the run as finished; -1 would mean it never reached the
        // goal, and the store refuses such a run.
        run.FinishStep = run.Frames.Count - 1;
        return run;
    }

    [Fact]
    public void Recording_ReadsBackAsWritten_AndAThirtySecondRunStaysUnder200KB()
    {
        var run = Run("V3", 30f);
        var bytes = run.ToBytes();
        var back = RunRecording.FromBytes(bytes);

        Assert.True(bytes.Length < 200 * 1024, $"A 30 s run takes {bytes.Length} bytes.");
        Assert.Equal((run.LevelKey, run.Character, run.Outfit, run.Seconds, run.FinishStep), (back.LevelKey, back.Character, back.Outfit, back.Seconds, back.FinishStep));
        // The lists are compared item by item with no tolerance, so a format that rounded the
        // values would fail.
        Assert.Equal(run.Frames, back.Frames);
        Assert.Equal(run.Checkpoints, back.Checkpoints);
        Assert.Equal(run.FrameTimes, back.FrameTimes);
    }

    public static TheoryData<string> Damage() => ["empty", "truncated", "flipped", "magic", "tail cut"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedFile_IsSetAsideWithAWarning_AndTheNextFinishTakesItsPlace(string damage)
    {
        var good = Run("V3", 12f).ToBytes();
        // A flipped byte keeps the length right and a tail cut loses just one byte, so neither a
        // length check nor a look at the start would catch them all. A name added to Damage
        // without an arm here falls through to the tail cut.
        var bytes = damage switch
        {
            "empty" => [],
            "truncated" => good[..(good.Length / 2)],
            "flipped" => Flip(good, good.Length / 2),
            "magic" => Flip(good, 0),
            _ => good[..^1],
        };
        Assert.Throws<InvalidDataException>(() => RunRecording.FromBytes(bytes));

        Directory.CreateDirectory(_folder);
        var log = new Log();
        var store = new BestRuns(_folder, log);
        File.WriteAllBytes(store.PathOf("V3")!, bytes);

        // Reading is what sets the file aside: Get answers null, logs, and moves it to a damaged-*
        // name, leaving the proper path free.
        Assert.Null(store.Get("V3"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_folder, "V3.run.damaged-*"));
        Assert.False(File.Exists(store.PathOf("V3")));

        // Any finish now is the best run, and a fresh start reads it from the file.
        Assert.True(store.Offer(Run("V3", 40f)));
        // 40 s is kept although the damaged run took 12 s: a run that cannot be read does not
        // compete.
        Assert.Equal(40f, new BestRuns(_folder).Get("V3")?.Seconds);
    }

    [Fact]
    public void SlowerFinish_KeepsTheOldBestRun_AndAFasterOneReplacesIt()
    {
        var store = new BestRuns(_folder);
        Assert.True(store.Offer(Run("V5", 15f, seed: 1)));
        Assert.False(store.Offer(Run("V5", 16f, seed: 2)));
        // An equal time does not replace the best; only a faster one does.
        Assert.False(store.Offer(Run("V5", 15f, seed: 3)));
        Assert.Equal(15f, new BestRuns(_folder).Get("V5")?.Seconds);

        Assert.True(store.Offer(Run("V5", 14f, seed: 4)));
        Assert.Equal(14f, new BestRuns(_folder).Get("V5")?.Seconds);

        // At 5 s it would beat the 14 s best, so the missing finish alone must turn it down.
        var unfinished = Run("V5", 5f);
        unfinished.FinishStep = -1;
        Assert.False(store.Offer(unfinished));
    }

    [Fact]
    public void UserLevels_KeepTheirOwnBestRuns()
    {
        var store = new BestRuns(_folder);
        var mine = BestRuns.KeyOf(new UserLevel("自制关卡 1.txt", "自制关卡 1"));
        store.Offer(Run(mine, 9f));
        store.Offer(Run("V1", 20f));

        var again = new BestRuns(_folder);
        Assert.Equal(9f, again.Get(mine)?.Seconds);
        Assert.Equal(20f, again.Get("V1")?.Seconds);
        Assert.True(File.Exists(Path.Combine(_folder, "user-自制关卡 1.run")));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a non-zero value changes the byte whatever it held. The work is done on a copy,
        // so the caller's array stays intact.
        copy[at] ^= 0x5A;
        return copy;
    }

    [Fact]
    public void ARenamedOrDeletedUserLevel_TakesItsBestRunAlong_OrLeavesNoneBehind()
    {
        // Levels and runs get separate subfolders, so the closing check for an empty folder sees
        // run files only.
        var levels = new UserLevels(Path.Combine(_folder, "levels"));
        levels.Save("旧名.txt", [1, 2, 3]);
        var table = new UserLevelTable(levels);
        var runs = new BestRuns(Path.Combine(_folder, "runs"));
        var old = new UserLevel("旧名.txt", "旧名");
        Assert.True(runs.Offer(Run(BestRuns.KeyOf(old), 6f)));

        var renamed = table.Rename(old, "新名", runs);
        var fresh = new BestRuns(Path.Combine(_folder, "runs"));
        Assert.Null(fresh.Get(BestRuns.KeyOf(old)));
        var moved = fresh.Get(BestRuns.KeyOf(renamed))!;
        // The key stored inside the recording must change with the name, not just the file it lies
        // in.
        Assert.Equal((BestRuns.KeyOf(renamed), 6f), (moved.LevelKey, moved.Seconds));
        Assert.Equal(Run("x", 6f).Frames, moved.Frames);

        table.Delete(renamed, fresh);
        Assert.Null(new BestRuns(Path.Combine(_folder, "runs")).Get(BestRuns.KeyOf(renamed)));
        // Stricter than the null above: no file may remain under either name, nor one set aside.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(_folder, "runs")));
    }
}
