using QiaoKuai.Engine.Audio;

namespace QiaoKuai.Game.Audio;

/// <summary>One world's rendered music: the tracks by number, the button click and the countdown tick.</summary>
public sealed record MusicSet(AudioClip[] Tracks, AudioClip Click, AudioClip Tick);
