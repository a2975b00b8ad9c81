namespace QiaoKuai.Engine.Audio;

/// <summary>
/// Whether this machine has anywhere to send sound, looked at before a sound library is asked to open a
/// device: on Linux, asking without one makes the system's sound library print dozens of complaints. A sound
/// server (PulseAudio or PipeWire, by its socket or address) or a playback device under /dev/snd counts.
/// Other systems are taken to have one; their libraries fail quietly.
/// </summary>
public static class SoundOutputProbe
{
    public static bool HasOutput() =>
        !OperatingSystem.IsLinux() || HasOutput(Environment.GetEnvironmentVariable, Path.Exists, DeviceNames("/dev/snd"));

    /// <summary>The decision itself, over what the machine shows: its environment, which paths exist, the names under /dev/snd.</summary>
    public static bool HasOutput(Func<string, string?> environment, Func<string, bool> exists, IEnumerable<string> soundDevices)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(exists);
        ArgumentNullException.ThrowIfNull(soundDevices);
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")))
        {
            return true;
        }

        if (environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        // A system-wide PulseAudio, then ALSA's playback devices: pcmC<card>D<device>p.
        return exists("/run/pulse/native")
            || soundDevices.Any(name => name.StartsWith("pcmC", StringComparison.Ordinal) && name.EndsWith('p'));
    }

    private static IEnumerable<string> DeviceNames(string folder)
    {
        try
        {
            return Directory.Exists(folder) ? [.. Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).OfType<string>()] : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
