namespace OrbitArena.Engine.Audio;

/// <summary>
/// One call that reached a <see cref="RecordingAudioDevice"/>, at <paramref name="RealTime"/> seconds of the loop's
/// real clock. <paramref name="Voice"/> is 0 and <paramref name="Clip"/> null for the master volume;
/// <paramref name="Pitch"/> is the playback speed of a play.
/// </summary>
public readonly record struct AudioDeviceEvent(
    double RealTime, AudioDeviceEventKind Kind, int Voice, AudioClip? Clip, float Volume, bool Loop, float Pitch = 1f)
{
    public string? ClipName => Clip?.Name;
}
