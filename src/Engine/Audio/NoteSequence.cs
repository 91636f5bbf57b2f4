using System.Globalization;

namespace Threematch.Engine;

/// <summary>
/// A tiny sequencer for music loops: notes placed on a beat grid at a tempo, rendered through an
/// <see cref="Instrument"/>. Rendered as a loop, the tails that ring past the end wrap to the start,
/// so the clip repeats without a seam.
/// </summary>
public sealed class NoteSequence
{
    private readonly struct Event
    {
        public readonly float beat, hz, beats, velocity;
        public Event(float beat, float hz, float beats, float velocity) { this.beat = beat; this.hz = hz; this.beats = beats; this.velocity = velocity; }
    }

    private readonly List<Event> _events = new();

    public float bpm { get; }
    public float secondsPerBeat => 60f / bpm;
    /// <summary>Where the next note goes, in beats.</summary>
    public float cursor { get; private set; }
    /// <summary>The furthest beat any note or rest reached.</summary>
    public float lengthBeats { get; private set; }
    public int noteCount => _events.Count;

    public NoteSequence(float bpm)
    {
        if (bpm <= 0f) throw new ArgumentOutOfRangeException(nameof(bpm));
        this.bpm = bpm;
    }

    /// <summary>A note by MIDI number (60 is middle C) lasting <paramref name="beats"/>; moves the cursor on.</summary>
    public NoteSequence Note(float midi, float beats, float velocity = 1f) => Hz(Synth.MidiToHz(midi), beats, velocity);

    public NoteSequence Hz(float hz, float beats, float velocity = 1f)
    {
        _events.Add(new Event(cursor, hz, beats, velocity));
        return Rest(beats);
    }

    /// <summary>Several notes starting together; the cursor moves on once.</summary>
    public NoteSequence Chord(float[] midis, float beats, float velocity = 1f)
    {
        foreach (var m in midis) _events.Add(new Event(cursor, Synth.MidiToHz(m), beats, velocity));
        return Rest(beats);
    }

    public NoteSequence Rest(float beats)
    {
        cursor += beats;
        lengthBeats = Math.Max(lengthBeats, cursor);
        return this;
    }

    /// <summary>Moves the cursor to a beat (for layering a phrase over an earlier one).</summary>
    public NoteSequence At(float beat)
    {
        cursor = beat;
        lengthBeats = Math.Max(lengthBeats, cursor);
        return this;
    }

    /// <summary>
    /// Notes written as text, separated by spaces: a name with octave ("C4", "F#5", "Bb3") or a MIDI number,
    /// "+" joining a chord ("C4+E4+G4"), "r" for a rest, and "/beats" for the length (default
    /// <paramref name="beats"/>); "*velocity" scales loudness ("E5/0.5*0.6").
    /// </summary>
    public NoteSequence Play(string notes, float beats = 1f, float velocity = 1f)
    {
        foreach (var token in notes.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            string body = token;
            float len = beats, vel = velocity;
            int star = body.IndexOf('*');
            if (star >= 0) { vel = ParseFloat(body[(star + 1)..], token); body = body[..star]; }
            int slash = body.IndexOf('/');
            if (slash >= 0) { len = ParseFloat(body[(slash + 1)..], token); body = body[..slash]; }
            if (body is "r" or "R" or "-") { Rest(len); continue; }
            var parts = body.Split('+');
            var midis = new float[parts.Length];
            for (int i = 0; i < parts.Length; i++) midis[i] = ParseNote(parts[i], token);
            Chord(midis, len, vel);
        }
        return this;
    }

    private static float ParseFloat(string s, string token)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v
            : throw new FormatException($"bad number in note '{token}'");

    /// <summary>MIDI number of "C4" (60), "A4" (69), "F#5", "Bb3", or a plain number.</summary>
    public static float ParseNote(string name, string? token = null)
    {
        if (float.TryParse(name, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return n;
        if (name.Length >= 2)
        {
            int semis = char.ToUpperInvariant(name[0]) switch
            {
                'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100,
            };
            int i = 1;
            for (; i < name.Length && (name[i] == '#' || name[i] == 'b'); i++) semis += name[i] == '#' ? 1 : -1;
            if (semis > -50 && int.TryParse(name[i..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
                return (octave + 1) * 12 + semis;
        }
        throw new FormatException($"bad note '{token ?? name}'");
    }

    /// <summary>
    /// Adds every note at <paramref name="gain"/> into a loop buffer (its length is the loop's), tails wrapping to
    /// its start: each note goes in as it is made and is let go, so a long loop of many layers needs no buffer of its
    /// own per layer.
    /// </summary>
    public void MixLoopInto(float[] loop, Instrument instrument, float gain, float gate = 1f)
    {
        float spb = secondsPerBeat;
        foreach (var e in _events)
            Synth.MixInto(loop, instrument(e.hz, e.beats * spb * gate, e.velocity), gain, Synth.SampleCount(e.beat * spb), wrap: true);
    }

    /// <summary>
    /// Renders every note. With <paramref name="loopBeats"/> the buffer is exactly that many beats long and
    /// ringing tails wrap to the start; without it, it is as long as the last note rings.
    /// <paramref name="gate"/> is the part of each note's length that is held before its release.
    /// </summary>
    public float[] Render(Instrument instrument, float? loopBeats = null, float gate = 1f)
    {
        float spb = secondsPerBeat;
        if (loopBeats.HasValue)
        {
            var looped = new float[Synth.SampleCount(loopBeats.Value * spb)];
            MixLoopInto(looped, instrument, 1f, gate);
            return looped;
        }
        var notes = new float[_events.Count][];
        int end = 0;
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            notes[i] = instrument(e.hz, e.beats * spb * gate, e.velocity);
            end = Math.Max(end, Synth.SampleCount(e.beat * spb) + notes[i].Length);
        }
        var dst = new float[Math.Max(end, Synth.SampleCount(lengthBeats * spb))];
        for (int i = 0; i < notes.Length; i++)
            Synth.MixInto(dst, notes[i], 1f, Synth.SampleCount(_events[i].beat * spb));
        return dst;
    }
}
