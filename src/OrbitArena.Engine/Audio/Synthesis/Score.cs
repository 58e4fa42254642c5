using System.Globalization;

namespace OrbitArena.Engine.Audio.Synthesis;

/// <summary>
/// Writes music into a synth buffer from compact note text: "E5/1.5" is E in octave 5 held one and a half beats,
/// "-/1" a beat of rest, "|" marks a bar line for the reader and is skipped. Chords are named "C", "Am", "F#m".
/// </summary>
public static class Score
{
    /// <summary>The notes of a line as (MIDI note or -1 for a rest, start beat, length in beats).</summary>
    public static List<(int Note, double Beat, double Beats)> Parse(string line)
    {
        var notes = new List<(int, double, double)>();
        double beat = 0;
        foreach (var token in line.Split([' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                continue;
            }

            int slash = token.IndexOf('/', StringComparison.Ordinal);
            if (slash <= 0)
            {
                throw new FormatException($"Note '{token}' needs a length, as in 'E5/1'.");
            }

            double beats = double.Parse(token.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture);
            string name = token[..slash];
            notes.Add((name == "-" ? -1 : Note(name), beat, beats));
            beat += beats;
        }

        return notes;
    }

    /// <summary>Total length of a line in beats.</summary>
    public static double Length(string line)
    {
        var notes = Parse(line);
        return notes.Count == 0 ? 0 : notes[^1].Beat + notes[^1].Beats;
    }

    /// <summary>MIDI number of a note name such as "C4" (60), "F#3", "Bb5".</summary>
    public static int Note(string name)
    {
        int pitch = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note name."),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#')
        {
            pitch++;
            i++;
        }
        else if (i < name.Length && name[i] == 'b')
        {
            pitch--;
            i++;
        }

        int octave = int.Parse(name.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return ((octave + 1) * 12) + pitch;
    }

    /// <summary>The root (pitch class, 0 = C) and the three chord tones as semitones above it.</summary>
    public static (int Root, int[] Tones) Chord(string name)
    {
        bool minor = name.EndsWith('m');
        string rootName = minor ? name[..^1] : name;
        int root = ((Note(rootName + "0") - 12) % 12 + 12) % 12;
        return (root, minor ? [0, 3, 7] : [0, 4, 7]);
    }

    /// <summary>
    /// Plays a note line with one voice; <paramref name="voice"/> gives the tone's shape, the line its pitches and
    /// times. With an echo gain, each note repeats that much quieter <paramref name="echoBeats"/> later.
    /// </summary>
    public static void Play(
        SynthBuffer buffer, string line, double beatSeconds, double startBeat, Tone voice, double legato = 0.9, double echoBeats = 0, float echoGain = 0f)
    {
        int echoDelay = (int)(echoBeats * beatSeconds * buffer.SampleRate);
        foreach (var (note, beat, beats) in Parse(line))
        {
            if (note < 0)
            {
                continue;
            }

            buffer.Tone(voice with
            {
                Start = (startBeat + beat) * beatSeconds,
                Duration = beats * beatSeconds * legato,
                Frequency = SynthBuffer.Midi(note),
            }, echoDelay, echoGain);
        }
    }
}
