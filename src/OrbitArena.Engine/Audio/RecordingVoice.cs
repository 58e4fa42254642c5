namespace OrbitArena.Engine.Audio;

/// <summary>A voice a <see cref="RecordingAudioDevice"/> plays now.</summary>
public sealed record RecordingVoice(int Voice, AudioClip Clip, float Volume, bool Loop, float Pitch, double StartedAt)
{
    /// <summary>When a one-shot ends on the loop's real clock; infinity for a loop.</summary>
    public double EndsAt => Loop ? double.PositiveInfinity : StartedAt + (Clip.Length / Pitch);
}
