namespace Vellmora.SoundGen;

/// <summary>
/// The recipes of the sound effects, one per id. Pitches come from the C major pentatonic scale
/// of the music, so an effect never clashes with the tune under it. Each recipe answers the dry
/// and treated clip; <see cref="SoundBank"/> sets its final level.
/// </summary>
internal static class Effects
{
    // Pentatonic notes high enough for glitter.
    private static readonly double[] GlitterNotes = [96, 98, 100, 103, 105, 108];
    private static readonly double[] HighGlitter = [100, 103, 105, 108, 110];

    /// <summary>Button tap: a soft, very short tick with a little body, nothing that tires after a hundred taps.</summary>
    public static Track Click(Rng rng)
    {
        var t = Track.OfSeconds(0.12);
        Synth.Strike(t, 0, 1250, 1.0, [new(1, 1, 0.012), new(2.3, 0.25, 0.006)], attack: 0.0015);
        Synth.Strike(t, 0, 620, 0.45, [new(1, 1, 0.01)], attack: 0.0015);
        Synth.Noise(t, rng, 0, 0.02, 3000, 2000, 1.2, 0.25, 0.0008, 0.004);
        Finish.Soften(t, 5000);
        return t;
    }

    /// <summary>A layer of tiles slides in: an airy whoosh that rises and falls.</summary>
    public static Track Slide(Rng rng)
    {
        var t = Track.OfSeconds(0.6);
        Synth.Noise(t, rng, 0, 0.42, 350, 1800, 1.1, 1.0, 0.16, 0.1);
        Synth.Noise(t, rng, 0.02, 0.38, 900, 3200, 2.0, 0.35, 0.14, 0.08);
        Finish.Soften(t, 6000);
        Finish.Room(t, 0.1);
        return t;
    }

    /// <summary>A tile leaves the board: a soft wooden pop.</summary>
    public static Track TilePick(Rng rng)
    {
        var t = Track.OfSeconds(0.3);
        Synth.Strike(t, 0, 700, 1.0, Bells.Wood, attack: 0.001);
        Synth.Glide(t, 0, 900, 520, 0.02, 0.4, 0.03);
        Synth.Noise(t, rng, 0, 0.012, 2500, 2500, 1.0, 0.15, 0.0005, 0.003);
        Finish.Soften(t, 7000);
        Finish.Room(t, 0.08);
        return t;
    }

    /// <summary>Three alike vanish: a quick rising three-note chime over a pop, with glitter settling after it.</summary>
    public static Track Match(Rng rng)
    {
        var t = Track.OfSeconds(1.3);
        Synth.Glide(t, 0, 500, 1200, 0.04, 0.5, 0.05);
        Synth.Strike(t, 0.0, Pitch.Hz(88), 0.6, Bells.Chime);
        Synth.Strike(t, 0.05, Pitch.Hz(91), 0.6, Bells.Chime);
        Synth.Strike(t, 0.1, Pitch.Hz(96), 0.65, Bells.Chime);
        Synth.Sparkle(t, rng, 0.1, 0.6, 10, GlitterNotes, 0.12);
        Synth.Noise(t, rng, 0.05, 0.5, 6000, 9000, 0.8, 0.06, 0.01, 0.2);
        Finish.Soften(t, 9000);
        Finish.Room(t, 0.2);
        return t;
    }

    /// <summary>A star of the win screen: a grace note and a bright chime on <paramref name="note"/>; each star is higher than the one before.</summary>
    public static Track Star(Rng rng, double note)
    {
        var t = Track.OfSeconds(1.5);
        Synth.Strike(t, 0, Pitch.Hz(note - 5), 0.3, Bells.Chime);
        Synth.Strike(t, 0.04, Pitch.Hz(note), 0.7, Bells.Chime);
        Synth.Strike(t, 0.04, Pitch.Hz(note + 12), 0.2, Bells.Glass);
        Synth.Sparkle(t, rng, 0.06, 0.6, 8, GlitterNotes.Select(n => n + (note - 84) / 2).ToArray(), 0.1);
        Finish.Echoes(t, 0.12, 0.25, 0.2);
        Finish.Soften(t, 10000);
        Finish.Room(t, 0.25);
        return t;
    }

    /// <summary>Item icons appear: an upward bubble pop with a small chime.</summary>
    public static Track ItemAppear(Rng rng)
    {
        var t = Track.OfSeconds(0.6);
        Synth.Glide(t, 0, 350, 1000, 0.06, 0.8, 0.07, second: 0.2);
        Synth.Strike(t, 0.03, Pitch.Hz(81), 0.3, Bells.Chime);
        Synth.Sparkle(t, rng, 0.04, 0.3, 4, GlitterNotes, 0.08);
        Finish.Soften(t, 8000);
        Finish.Room(t, 0.12);
        return t;
    }

    /// <summary>A reward card turns over: a paper swish and a pop as it lands face up.</summary>
    public static Track CardFlip(Rng rng)
    {
        var t = Track.OfSeconds(0.45);
        Synth.Noise(t, rng, 0, 0.12, 1200, 4000, 0.9, 0.5, 0.04, 0.04);
        Synth.Glide(t, 0.09, 420, 900, 0.05, 0.7, 0.05);
        Synth.Strike(t, 0.09, 900, 0.3, Bells.Wood);
        Finish.Soften(t, 7000);
        Finish.Room(t, 0.1);
        return t;
    }

    /// <summary>The reward shows: a magic rising run of chimes that opens into a chord and glitter.</summary>
    public static Track Reveal(Rng rng)
    {
        var t = Track.OfSeconds(2.2);
        double[] run = [84, 86, 88, 91, 93, 96, 98, 100];
        for (var i = 0; i < run.Length; i++)
        {
            Synth.Strike(t, i * 0.045, Pitch.Hz(run[i]), 0.3 + 0.025 * i, Bells.Chime);
        }

        Synth.Strike(t, 0.4, Pitch.Hz(96), 0.5, Bells.Chime);
        Synth.Strike(t, 0.4, Pitch.Hz(100), 0.3, Bells.Chime);
        Synth.Strike(t, 0.4, Pitch.Hz(103), 0.25, Bells.Chime);
        Synth.Sparkle(t, rng, 0.3, 1.1, 18, HighGlitter, 0.12);
        Synth.Noise(t, rng, 0.1, 1.2, 5000, 10000, 0.8, 0.05, 0.2, 0.4);
        Finish.Echoes(t, 0.18, 0.3, 0.2);
        Finish.Soften(t, 10000);
        Finish.Room(t, 0.3, room: 0.7);
        return t;
    }

    /// <summary>A coin appears: a small high "ting".</summary>
    public static Track CoinSpawn(Rng rng)
    {
        var t = Track.OfSeconds(0.6);
        Synth.Strike(t, 0, Pitch.Hz(98), 1.0, Bells.Coin, attack: 0.0008);
        Synth.Strike(t, 0.01, Pitch.Hz(105), 0.3, Bells.Glass, attack: 0.0008);
        Finish.Soften(t, 11000);
        Finish.Room(t, 0.1);
        return t;
    }

    /// <summary>A coin reaches the counter: two metal touches and a glint.</summary>
    public static Track CoinClink(Rng rng)
    {
        var t = Track.OfSeconds(0.55);
        Synth.Strike(t, 0, 1900, 1.0, Bells.Coin, attack: 0.0008);
        Synth.Strike(t, 0.035, 2650, 0.7, Bells.Coin, attack: 0.0008);
        Synth.Strike(t, 0, 400, 0.2, Bells.Wood);
        Synth.Strike(t, 0.05, Pitch.Hz(103), 0.25, Bells.Glass);
        Finish.Soften(t, 11000);
        Finish.Room(t, 0.1);
        return t;
    }

    /// <summary>A star pops on the home page before it flies.</summary>
    public static Track StarPop(Rng rng)
    {
        var t = Track.OfSeconds(0.8);
        Synth.Glide(t, 0, 500, 1400, 0.05, 0.7, 0.06);
        Synth.Strike(t, 0.02, Pitch.Hz(93), 0.4, Bells.Chime);
        Synth.Sparkle(t, rng, 0.03, 0.4, 5, GlitterNotes, 0.1);
        Finish.Soften(t, 9000);
        Finish.Room(t, 0.15);
        return t;
    }

    /// <summary>A flying star lands in the star chest: a soft thump under a chime on <paramref name="note"/>.</summary>
    public static Track StarArrive(Rng rng, double note)
    {
        var t = Track.OfSeconds(1.1);
        Synth.Glide(t, 0, 180, 90, 0.05, 0.6, 0.08);
        Synth.Strike(t, 0.01, Pitch.Hz(note), 0.6, Bells.Chime);
        Synth.Strike(t, 0.01, Pitch.Hz(note + 12), 0.15, Bells.Glass);
        Synth.Sparkle(t, rng, 0.05, 0.5, 5, GlitterNotes, 0.08);
        Finish.Soften(t, 9000);
        Finish.Room(t, 0.2);
        return t;
    }

    /// <summary>Task progress appears: a light wooden tick.</summary>
    public static Track TaskTick(Rng rng)
    {
        var t = Track.OfSeconds(0.2);
        Synth.Strike(t, 0, 1500, 0.8, Bells.Wood, attack: 0.001);
        Synth.Strike(t, 0, 3000, 0.2, Bells.Glass, attack: 0.001);
        Finish.Soften(t, 8000);
        Finish.Room(t, 0.06);
        return t;
    }

    /// <summary>The crown shines: a staggered major chord under a long shimmer.</summary>
    public static Track CrownShine(Rng rng)
    {
        var t = Track.OfSeconds(2.2);
        double[] chord = [84, 88, 91, 96];
        for (var i = 0; i < chord.Length; i++)
        {
            Synth.Strike(t, i * 0.03, Pitch.Hz(chord[i]), 0.4, Bells.Chime);
        }

        Synth.Sparkle(t, rng, 0.05, 1.3, 24, HighGlitter, 0.12, density: 1.2);
        Synth.Noise(t, rng, 0, 1.5, 4000, 11000, 0.7, 0.06, 0.3, 0.5);
        Finish.Soften(t, 11000);
        Finish.Room(t, 0.35, room: 0.75);
        return t;
    }

    /// <summary>The crown row jumps: a springy "boing" and a smaller rebound.</summary>
    public static Track Bounce(Rng rng)
    {
        var t = Track.OfSeconds(0.55);
        Synth.Glide(t, 0, 220, 660, 0.12, 0.8, 0.12, attack: 0.004, second: 0.15, vibrato: 0.01);
        Synth.Glide(t, 0.16, 300, 700, 0.08, 0.35, 0.07, attack: 0.004, second: 0.1);
        Finish.Soften(t, 4000);
        Finish.Room(t, 0.08);
        return t;
    }

    /// <summary>The crown lands: a regal brass chord over a timpani stroke, with a bell on top.</summary>
    public static Track Fanfare(Rng rng)
    {
        var t = Track.OfSeconds(2.4);
        Synth.Glide(t, 0, 110, 95, 0.1, 0.8, 0.4, attack: 0.003, second: 0.3);
        Synth.Noise(t, rng, 0, 0.25, 200, 80, 0.7, 0.6, 0.002, 0.06);
        foreach (var n in new double[] { 60, 64, 67, 72 })
        {
            Synth.Brass(t, 0.01, Pitch.Hz(n), 0.22, 0.6, 0.5);
        }

        Synth.Strike(t, 0.03, Pitch.Hz(84), 0.3, Bells.Chime);
        Synth.Sparkle(t, rng, 0.1, 0.9, 8, GlitterNotes, 0.06);
        Finish.Soften(t, 3800);
        Finish.Room(t, 0.3, room: 0.7);
        return t;
    }

    /// <summary>The play button levels up: a quick rising arpeggio that lands on a bright chord.</summary>
    public static Track LevelUp(Rng rng)
    {
        var t = Track.OfSeconds(1.8);
        double[] run = [72, 76, 79, 84];
        for (var i = 0; i < run.Length; i++)
        {
            Synth.Strike(t, i * 0.07, Pitch.Hz(run[i]), 0.45, Bells.Chime);
        }

        foreach (var n in new double[] { 84, 88, 91 })
        {
            Synth.Strike(t, 0.3, Pitch.Hz(n), 0.35, Bells.Chime);
        }

        Synth.Sparkle(t, rng, 0.3, 0.8, 10, GlitterNotes, 0.1);
        Finish.Echoes(t, 0.15, 0.25, 0.18);
        Finish.Soften(t, 10000);
        Finish.Room(t, 0.25);
        return t;
    }

    /// <summary>A calendar reward is collected: a handful of coins over a warm chord.</summary>
    public static Track Collect(Rng rng)
    {
        var t = Track.OfSeconds(1.5);
        for (var i = 0; i < 6; i++)
        {
            Synth.Strike(t, rng.Range(0, 0.3), rng.Range(2000, 3200), 0.4, Bells.Coin, attack: 0.0008);
        }

        foreach (var n in new double[] { 79, 84, 88 })
        {
            Synth.Strike(t, 0.05, Pitch.Hz(n), 0.35, Bells.Warm);
        }

        Synth.Sparkle(t, rng, 0.1, 0.7, 8, GlitterNotes, 0.08);
        Finish.Soften(t, 10000);
        Finish.Room(t, 0.2);
        return t;
    }

    /// <summary>Task progress completes: one warm bell ding.</summary>
    public static Track Ding(Rng rng)
    {
        var t = Track.OfSeconds(1.6);
        Synth.Strike(t, 0, Pitch.Hz(81), 0.8, Bells.Warm);
        Synth.Strike(t, 0.005, Pitch.Hz(93), 0.25, Bells.Chime);
        Synth.Strike(t, 0.01, Pitch.Hz(100), 0.1, Bells.Glass);
        Finish.Soften(t, 9000);
        Finish.Room(t, 0.25);
        return t;
    }

    /// <summary>The roulette turns: a dry ratchet tick, short enough for ten a second.</summary>
    public static Track Ratchet(Rng rng)
    {
        var t = Track.OfSeconds(0.06);
        Synth.Strike(t, 0, 2200, 1.0, [new(1, 1, 0.008), new(2.7, 0.4, 0.004)], attack: 0.0005);
        Synth.Noise(t, rng, 0, 0.006, 4000, 4000, 1.0, 0.3, 0.0003, 0.002);
        Finish.Soften(t, 9000);
        return t;
    }

    /// <summary>The roulette stops on a prize: a pickup note and a "ta-da" chord of bells and soft brass.</summary>
    public static Track Prize(Rng rng)
    {
        var t = Track.OfSeconds(2.0);
        Synth.Strike(t, 0, Pitch.Hz(79), 0.4, Bells.Chime);
        foreach (var n in new double[] { 84, 88, 91, 96 })
        {
            Synth.Strike(t, 0.12, Pitch.Hz(n), 0.4, Bells.Chime);
        }

        foreach (var n in new double[] { 72, 76, 79 })
        {
            Synth.Brass(t, 0.12, Pitch.Hz(n), 0.12, 0.35, 0.4);
        }

        Synth.Sparkle(t, rng, 0.12, 1.0, 16, GlitterNotes, 0.1);
        Finish.Soften(t, 10000);
        Finish.Room(t, 0.3);
        return t;
    }

    /// <summary>The chest falls in: a heavy thump, a wooden rattle as it settles, then a breath of magic.</summary>
    public static Track ChestDrop(Rng rng)
    {
        var t = Track.OfSeconds(1.6);
        Synth.Glide(t, 0, 120, 55, 0.08, 1.0, 0.15, attack: 0.002, second: 0.2);
        Synth.Noise(t, rng, 0, 0.2, 150, 80, 0.7, 0.6, 0.002, 0.06);
        Synth.Strike(t, 0.01, 320, 0.4, Bells.Wood);
        Synth.Strike(t, 0.09, 360, 0.2, Bells.Wood);
        Synth.Glide(t, 0.12, 110, 60, 0.05, 0.35, 0.08, attack: 0.002);
        Synth.Sparkle(t, rng, 0.2, 0.8, 10, GlitterNotes, 0.08, density: 1.0);
        Synth.Noise(t, rng, 0.2, 0.9, 2000, 7000, 0.8, 0.04, 0.3, 0.3);
        Finish.Soften(t, 9000);
        Finish.Room(t, 0.2);
        return t;
    }

    /// <summary>The items reach their buttons: a rounded "thunk".</summary>
    public static Track ItemLand(Rng rng)
    {
        var t = Track.OfSeconds(0.3);
        Synth.Glide(t, 0, 260, 150, 0.03, 0.8, 0.05);
        Synth.Strike(t, 0, 480, 0.5, Bells.Wood);
        Synth.Noise(t, rng, 0, 0.015, 1500, 1500, 1.0, 0.2, 0.0005, 0.004);
        Finish.Soften(t, 6000);
        Finish.Room(t, 0.08);
        return t;
    }
}
