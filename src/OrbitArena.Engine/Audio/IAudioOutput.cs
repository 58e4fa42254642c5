namespace OrbitArena.Engine.Audio;

/// <summary>
/// A sound card as a <see cref="StreamingAudioDevice"/> sees it: a stereo float stream that, once started, asks for
/// its next frames on a thread of its own.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Frames per second of the stream.</summary>
    int SampleRate { get; }

    /// <summary>Starts the stream; from now on <paramref name="fill"/> is called with the frames to write (left, right interleaved).</summary>
    void Start(AudioFill fill);

    /// <summary>Ends the stream and closes the card. May block for good when the card has gone away.</summary>
    void Close();
}

/// <summary>Writes the next frames of the stream into <paramref name="stereo"/>.</summary>
public delegate void AudioFill(Span<float> stereo);
