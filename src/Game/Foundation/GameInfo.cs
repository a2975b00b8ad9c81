using System.Reflection;

namespace QiaoKuai.Game.Foundation;

/// <summary>巧块 — the game's name and the version the desktop build reports.</summary>
public static class GameInfo
{
    public const string Title = "巧块";
    public const string LatinTitle = "QiaoKuai";

    /// <summary>
    /// The release this build is ("1.0.0"): the one version number of Directory.Build.props, which every assembly
    /// of the game carries, so the title page, --version, the log and the reports cannot disagree.
    /// </summary>
    public static string Version { get; } =
        typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The engine the game runs on; keeps the project reference real until the game's own code lands.</summary>
    public static Type EngineWorld => typeof(QiaoKuai.Engine.World);
}
