/*
 * Tells which device call a logged event records.
 */
namespace OrbitArena.Engine.Audio;

public enum AudioDeviceEventKind
{
    /// <summary>
    /// Logged only with a non-null clip; PlayCount relies on it.
    /// </summary>
    Play,
    Stop,
    SetVolume,
    SetMasterVolume,
}
