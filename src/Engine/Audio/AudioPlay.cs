namespace QiaoKuai.Engine.Audio;

/// <summary>One start of a sound, as the audio system recorded it: when, which clip, from where and how loud.</summary>
/// <param name="Frame">The frame it started in.</param>
/// <param name="Clip">The clip's name.</param>
/// <param name="Source">The name of the source's object.</param>
/// <param name="OneShot">Fired over the source's own clip.</param>
/// <param name="Volume">The volume it started at, with mute, the group's and the master volume applied.</param>
public readonly record struct AudioPlay(int Frame, string Clip, string Source, bool OneShot, float Volume);
