using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using QiaoKuai.Game;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Bench;

/// <summary>
/// Reading a large level: 5,000 entries (groups of a root and four children, a third of them with a behaviour
/// record), as the builder does it before its first group. Budget: under 30 ms.
/// </summary>
[MemoryDiagnoser]
public class LevelFileBench
{
    private const int Entries = 5_000;

    private byte[] _file = [];
    private string _key = "";

    [GlobalSetup]
    public void Setup()
    {
        _key = GameSettings.Shipped.LevelKey;
        var level = new WuTiZu[Entries];
        for (var i = 0; i < Entries; i++)
        {
            var group = i / 5;
            var pose = new FangKuai(
                new Vector3(group * 1.25f, (i % 5) * 0.5f, -group * 0.75f),
                Quaternion.CreateFromYawPitchRoll(i * 0.01f, 0f, 0f),
                new Vector3(1f, 1f + (i % 3), 1f),
                i % 5 == 0 ? "MuKuai" : "DiZhuan (" + i + ")",
                i % 7 != 0,
                "Untagged");
            WuTiLei[] records = i % 3 == 0 ? [new WuTiLei("KaiGuanShiJian", ["2", (i % 9).ToString(System.Globalization.CultureInfo.InvariantCulture), "True"])] : [];
            level[i] = new WuTiZu(pose, group, records);
        }

        _file = LevelFile.Encode(level, _key);
    }

    /// <summary>Decrypt and parse: the budgeted part.</summary>
    [Benchmark(Baseline = true)]
    public int DecryptAndParse() => LevelFile.Decode(_file, _key)!.Length;

    /// <summary>The builder's whole read step: decrypt, the text for the log, parse.</summary>
    [Benchmark]
    public int BuilderReadStep()
    {
        var plain = JiaMi.Decrypt(_file, _key);
        _ = Encoding.UTF8.GetString(plain);
        return LevelFile.Parse((ReadOnlyMemory<byte>)plain).Length;
    }
}
