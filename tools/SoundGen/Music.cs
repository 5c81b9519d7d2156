namespace Vellmora.SoundGen;

/// <summary>
/// The home music: 24 bars at 80 beats a minute (72 seconds) in C major, a pentatonic tune on a
/// soft electric piano over warm pads and a round bass, with a music-box arpeggio in the second
/// and third sections. Every track wraps, and the echo and the room are warmed up over one turn,
/// so the last bar flows into the first without a seam: the loop has no start you can hear.
/// </summary>
internal static class Music
{
    public const double Bpm = 80;
    public const double Beat = 60 / Bpm;
    public const int BeatsPerBar = 4;
    public const double Bar = Beat * BeatsPerBar;

    /// <summary>The chords, one a bar: two phrases of eight, and a third that ends on G so the loop resolves into its own start.</summary>
    private static readonly string[] Chords =
    [
        "C", "Am", "F", "G", "C", "Am", "F", "G",
        "Am", "F", "C", "G", "Am", "F", "Dm", "G",
        "C", "Em", "F", "C", "Am", "F", "Dm", "G",
    ];

    /// <summary>The tune, one bar per entry: note name and octave, or r for a rest, with its length in beats.</summary>
    private static readonly string[] Tune =
    [
        "E5:1 G5:.5 A5:.5 G5:2", "C5:1.5 D5:.5 E5:2", "A5:1 G5:.5 A5:.5 C6:1 A5:1", "G5:2 D5:1 E5:1",
        "E5:1 G5:.5 A5:.5 C6:2", "A5:1 G5:1 E5:1 C5:1", "D5:1 E5:.5 G5:.5 A5:1 G5:1", "G5:3 r:1",
        "r:.5 E5:.5 A5:.5 C6:1.5 A5:1", "C6:1 A5:.5 G5:.5 A5:2", "G5:1 E5:1 G5:1 C6:1", "D6:3 r:1",
        "E6:1 D6:.5 C6:.5 A5:2", "C6:1 A5:1 G5:1 A5:1", "A5:1 G5:1 E5:1 D5:1", "D5:2 G5:2",
        "E5:1 G5:.5 A5:.5 G5:2", "G5:1 E5:1 D5:1 E5:1", "A5:1 G5:.5 A5:.5 C6:1 A5:1", "G5:2 E5:1 C5:1",
        "C5:1 E5:1 A5:1 G5:1", "A5:2 C6:1 A5:1", "D6:1 C6:1 A5:1 G5:1", "G5:1 E5:1 D5:2",
    ];

    /// <summary>Pad voicings (close, around middle C, so the chords move by small steps) and bass roots.</summary>
    private static readonly Dictionary<string, (int[] Pad, int Bass)> Voicing = new()
    {
        ["C"] = ([55, 60, 64], 36),
        ["Am"] = ([57, 60, 64], 45),
        ["F"] = ([57, 60, 65], 41),
        ["G"] = ([55, 59, 62], 43),
        ["Em"] = ([55, 59, 64], 40),
        ["Dm"] = ([57, 62, 65], 38),
    };

    /// <summary>The loop's length in samples: exactly 24 bars.</summary>
    public static int Length => Track.ToSamples(Chords.Length * Bar);

    /// <summary>Renders the loop as left and right channels.</summary>
    public static (Track Left, Track Right) Render()
    {
        var rng = new Rng(1);
        var n = Length;
        Track New() => new(n, wrap: true);
        var (padL, padR, bassL, melL, melR, boxL, boxR) = (New(), New(), New(), New(), New(), New(), New());

        for (var bar = 0; bar < Chords.Length; bar++)
        {
            var start = bar * Bar;
            var (pad, root) = Voicing[Chords[bar]];
            for (var i = 0; i < pad.Length; i++)
            {
                // Spread the chord across the field; a little phase difference per note keeps the pads from beating in step.
                Synth.Pad(padL, start, Pitch.Hz(pad[i]), 0.12, Bar - 0.2, pan: (i - 1) * 0.5, right: padR, phase: bar * 0.7 + i);
            }

            Bass(bassL, start, root, plain: bar < 4);
            Arpeggio(boxL, boxR, start, pad, rng, on: bar >= 8);
        }

        PlayTune(melL, melR, boxL, boxR, rng);

        // The tune and the music box get a soft echo: dotted eighth left, eighth right.
        var echoL = new Echo(Beat * 0.75, 0.28, 2500);
        var echoR = new Echo(Beat * 0.5, 0.28, 2500);
        melL.Mix(boxL);
        melR.Mix(boxR);
        melL.Process(x => x + 0.22 * echoL.Step(x));
        melR.Process(x => x + 0.22 * echoR.Step(x));

        var left = New();
        var right = New();
        left.Mix(padL);
        right.Mix(padR);
        left.Mix(melL);
        right.Mix(melR);

        // The bass stays in the middle.
        left.Mix(bassL, Math.Sqrt(0.5));
        right.Mix(bassL, Math.Sqrt(0.5));

        var roomL = new Reverb(0.82, 0.5);
        var roomR = new Reverb(0.82, 0.5, spread: 23);
        left.Process(x => x + 0.3 * roomL.Step(x));
        right.Process(x => x + 0.3 * roomR.Step(x));
        foreach (var t in new[] { left, right })
        {
            Finish.Soften(t, 7000);
            Finish.RemoveDc(t);
        }

        // Peaks at -6 dB, so the music sits under the effects instead of beside them.
        Finish.Normalise(0.5, left, right);
        return (left, right);
    }

    /// <summary>The bass: whole notes in the first phrase, then the root with its fifth on the last beat.</summary>
    private static void Bass(Track t, double start, int root, bool plain)
    {
        Partial[] round = [new(1, 1.0, 1.6), new(2, 0.35, 0.8), new(3, 0.08, 0.4)];
        if (plain)
        {
            Synth.Strike(t, start, Pitch.Hz(root), 0.24, round, attack: 0.012, hold: Bar - 0.1, release: 0.15);
            return;
        }

        Synth.Strike(t, start, Pitch.Hz(root), 0.24, round, attack: 0.012, hold: Beat * 2.8, release: 0.12);
        Synth.Strike(t, start + Beat * 3, Pitch.Hz(root + 7), 0.17, round, attack: 0.012, hold: Beat * 0.9, release: 0.12);
    }

    /// <summary>Music-box eighths over the chord, an octave up, swaying between left and right.</summary>
    private static void Arpeggio(Track l, Track r, double start, int[] pad, Rng rng, bool on)
    {
        if (!on)
        {
            return;
        }

        int[] tones = [pad[0] + 12, pad[1] + 12, pad[2] + 12, pad[0] + 24];
        int[] pattern = [0, 1, 2, 3, 2, 1, 2, 1];
        for (var i = 0; i < pattern.Length; i++)
        {
            var level = (i % 2 == 0 ? 0.075 : 0.055) * rng.Range(0.9, 1.1);
            Synth.Strike(l, start + i * Beat / 2, Pitch.Hz(tones[pattern[i]]), level, Bells.MusicBox,
                attack: 0.002, pan: i % 2 == 0 ? -0.45 : 0.45, right: r);
        }
    }

    /// <summary>The tune on the electric piano; the last section doubles it an octave up on the music box.</summary>
    private static void PlayTune(Track l, Track r, Track boxL, Track boxR, Rng rng)
    {
        for (var bar = 0; bar < Tune.Length; bar++)
        {
            var at = 0.0;
            foreach (var (note, beats) in ParseBar(Tune[bar]))
            {
                if (note != null)
                {
                    var start = bar * Bar + at * Beat + rng.Range(-0.004, 0.004);
                    var accent = at % 1 == 0 ? 0.32 : 0.25;
                    Synth.Tine(l, Math.Max(0, start), Pitch.Hz(note.Value), accent * rng.Range(0.94, 1.06),
                        hold: beats * Beat * 0.92, decay: 1.4, pan: 0.1, right: r);
                    if (bar >= 16)
                    {
                        Synth.Strike(boxL, Math.Max(0, start), Pitch.Hz(note.Value + 12), 0.07, Bells.MusicBox,
                            hold: beats * Beat, release: 0.3, pan: -0.2, right: boxR);
                    }
                }

                at += beats;
            }

            if (Math.Abs(at - BeatsPerBar) > 1e-9)
            {
                throw new InvalidOperationException($"bar {bar + 1} of the tune has {at} beats");
            }
        }
    }

    private static IEnumerable<(int? Note, double Beats)> ParseBar(string bar)
    {
        foreach (var item in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split(':');
            var beats = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            yield return (parts[0] == "r" ? null : NoteNumber(parts[0]), beats);
        }
    }

    /// <summary>"C4" is 60, "A4" 69; a '#' after the letter raises by a semitone.</summary>
    private static int NoteNumber(string name)
    {
        var steps = "C D EF G A B".IndexOf(name[0]);
        var sharp = name.Length > 2 && name[1] == '#' ? 1 : 0;
        var octave = name[^1] - '0';
        return 12 * (octave + 1) + steps + sharp;
    }
}
