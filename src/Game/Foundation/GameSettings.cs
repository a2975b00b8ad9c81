using System.Text.Json;
using QiaoKuai.Engine;

namespace QiaoKuai.Game.Foundation;

/// 游戏设置 — the build-time settings: cipher keys, ad identifiers, analytics key and advert policy.
// The values the game ships live in data/settings.json, which the build embeds in the game assembly, so a
// build carries exactly one set. The members of that file:
// - levelKey: 32 ASCII characters; its UTF-8 bytes are the AES-256 key of every level file. Changing it
// makes every shipped level unreadable until they are exported again.
// - textKey: 32 ASCII characters; the key of the text cipher (JiaMi.EncryptPassword).
// - adAppId: the ad network's application identifier, publisher identifier + "~" + ten digits.
// - adBannerUnitId, adInterstitialUnitId, adRewardedVideoUnitId: ad-unit identifiers,
// publisher identifier + "/" + ten digits.
// - analyticsAppKey: the analytics application key, 24 hexadecimal digits.
// - adPolicyNumber: what the desktop host answers to "GetGgType": 0 no adverts, 1 to 4 the placement policies.
// - adLoadDelaySeconds, adEventDelaySeconds, adFillFailureRate (optional): how the desktop ad stand-in behaves:
// seconds until a requested advert answers, seconds before each other event, and the share of requests
// that fail to fill (0 to 1).
// - unlockAllLevels (optional, false when absent): every level's icon is open whatever the player has
// finished, for testers; the shipped file keeps it off. It opens the icons only: nothing is written to the
// player's saved progress.
// The ad and analytics values shipped so far are placeholders (zeros) until real accounts exist; the desktop
// stand-ins accept any value of the right form. Keys are never logged: ToString leaves them out.
// A world may carry its own settings (Use), for tests and tools; otherwise the shipped ones apply.
public sealed record GameSettings
{
    public const string ResourceName = "QiaoKuai.Game.settings.json";

    public const int KeyLength = 32;

    private static readonly Lazy<GameSettings> ShippedSettings = new(LoadShipped, LazyThreadSafetyMode.ExecutionAndPublication);

    public required string LevelKey { get; init; }

    public required string TextKey { get; init; }

    public required string AdAppId { get; init; }

    public required string AdBannerUnitId { get; init; }

    public required string AdInterstitialUnitId { get; init; }

    public required string AdRewardedVideoUnitId { get; init; }

    public required string AnalyticsAppKey { get; init; }

    public required int AdPolicyNumber { get; init; }

    public double AdLoadDelaySeconds { get; init; } = 1.0;

    public double AdEventDelaySeconds { get; init; } = 0.1;

    public double AdFillFailureRate { get; init; } = 0.1;

    /// <summary>Every level is open on the level select (a testers' setting).</summary>
    public bool UnlockAllLevels { get; init; }

    /// <summary>The settings built into the game.</summary>
    public static GameSettings Shipped => ShippedSettings.Value;

    /// <summary>The current world's settings if it was given its own, else the shipped ones.</summary>
    public static GameSettings Current =>
        World.CurrentOrNull is { } world && world.Services.TryGet<GameSettings>(out var own) ? own : Shipped;

    /// <summary>A world's own settings if it was given them, else the shipped ones.</summary>
    public static GameSettings Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.TryGet<GameSettings>(out var own) ? own : Shipped;
    }

    /// <summary>Gives one world its own settings (a test key, a tool's override).</summary>
    public static void Use(World world, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        world.Services.Set(settings);
    }

    /// <summary>Reads a settings file; a missing member or a value of the wrong form is an <see cref="InvalidDataException"/>.</summary>
    public static GameSettings Load(string path) => Parse(File.ReadAllText(path));

    public static GameSettings Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"Settings are not valid JSON: {ex.Message}", ex);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("Settings must be a JSON object.");
            }

            return new GameSettings
            {
                LevelKey = Key(root, "levelKey"),
                TextKey = Key(root, "textKey"),
                AdAppId = Text(root, "adAppId"),
                AdBannerUnitId = Text(root, "adBannerUnitId"),
                AdInterstitialUnitId = Text(root, "adInterstitialUnitId"),
                AdRewardedVideoUnitId = Text(root, "adRewardedVideoUnitId"),
                AnalyticsAppKey = Text(root, "analyticsAppKey"),
                AdPolicyNumber = PolicyNumber(root),
                AdLoadDelaySeconds = OptionalNumber(root, "adLoadDelaySeconds", 1.0, 0, 60),
                AdEventDelaySeconds = OptionalNumber(root, "adEventDelaySeconds", 0.1, 0, 60),
                AdFillFailureRate = OptionalNumber(root, "adFillFailureRate", 0.1, 0, 1),
                UnlockAllLevels = OptionalFlag(root, "unlockAllLevels"),
            };
        }
    }

    /// <summary>Everything but the keys, so the settings can be logged safely.</summary>
    public override string ToString() =>
        $"GameSettings(adAppId={AdAppId}, banner={AdBannerUnitId}, interstitial={AdInterstitialUnitId}, " +
        $"rewardedVideo={AdRewardedVideoUnitId}, adPolicyNumber={AdPolicyNumber}, unlockAllLevels={UnlockAllLevels})";

    private static GameSettings LoadShipped()
    {
        using var stream = typeof(GameSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The game assembly carries no {ResourceName}; the build embeds data/settings.json.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    private static JsonElement Member(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value)
            ? value
            : throw new InvalidDataException($"Settings lack \"{name}\".");

    private static string Text(JsonElement root, string name)
    {
        var value = Member(root, name);
        return value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new InvalidDataException($"Setting \"{name}\" must be a non-empty string.");
    }

    // The message names the setting and what is wrong with it, never its value.
    private static string Key(JsonElement root, string name)
    {
        var key = Text(root, name);
        if (key.Length != KeyLength || !key.All(c => c is > ' ' and <= '~'))
        {
            throw new InvalidDataException($"Setting \"{name}\" must be {KeyLength} printable ASCII characters.");
        }

        return key;
    }

    private static double OptionalNumber(JsonElement root, string name, double fallback, double min, double max)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && number >= min && number <= max
            ? number
            : throw new InvalidDataException($"Setting \"{name}\" must be a number from {min} to {max}.");
    }

    private static bool OptionalFlag(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return false;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"Setting \"{name}\" must be true or false."),
        };
    }

    private static int PolicyNumber(JsonElement root)
    {
        var value = Member(root, "adPolicyNumber");
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number is >= 0 and <= 4
            ? number
            : throw new InvalidDataException("Setting \"adPolicyNumber\" must be an integer from 0 to 4.");
    }
}
