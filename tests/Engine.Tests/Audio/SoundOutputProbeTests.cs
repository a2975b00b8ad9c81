/*
 * Checks how the probe decides that a machine can play sound, from environment variables, existing
 * paths and device names. All three are handed in, so the outcome does not depend on the machine
 * running the tests.
 */
using QiaoKuai.Engine.Audio;

namespace QiaoKuai.Engine.Tests.Audio;

public class SoundOutputProbeTests
{
    /// <summary>
    /// Device names tell playback from capture by their last letter: pcmC0D0p counts, pcmC0D0c does
    /// not. A server address is enough by itself, while a runtime folder counts only with a
    /// server's socket in it.
    /// </summary>
    [Theory]
    [InlineData("a machine without sound (a CI box)", null, null, "", "", false)]
    [InlineData("only capture and control devices", null, null, "", "controlC0,pcmC0D0c,timer", false)]
    [InlineData("an ALSA playback device", null, null, "", "controlC0,pcmC0D0p,pcmC0D0c", true)]
    [InlineData("a PulseAudio socket", null, "/run/user/1000", "/run/user/1000/pulse/native", "", true)]
    [InlineData("a PipeWire socket", null, "/run/user/1000", "/run/user/1000/pipewire-0", "", true)]
    [InlineData("a runtime folder without a server", null, "/run/user/1000", "", "", false)]
    [InlineData("a PulseAudio address", "tcp:host", null, "", "", true)]
    [InlineData("a system-wide PulseAudio", null, null, "/run/pulse/native", "", true)]
    public void HasOutput_OnlyWhenThereIsAServerOrAPlaybackDevice(string what, string? pulseServer, string? runtime, string existing, string devices, bool expected)
    {
        // Both lists are comma-separated. Empty entries are dropped so that a blank column means
        // no paths or devices, not one with a blank name.
        var paths = existing.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        string? Env(string name) => name switch
        {
            "PULSE_SERVER" => pulseServer,
            "XDG_RUNTIME_DIR" => runtime,
            _ => null,
        };

        var found = SoundOutputProbe.HasOutput(Env, paths.Contains, devices.Split(',', StringSplitOptions.RemoveEmptyEntries));

        Assert.True(found == expected, what);
    }
}
