/*
 * Synthesises the effects and music loops as arrays of float samples and writes them out as WAV
 * data. Build walks the table from All, calls each maker and passes its samples to WavWriter at
 * the sample rate defined in Synth. The makers for effects shape a buffer from start to end, while
 * Loop mixes notes and drums into a ring buffer with the helpers below it. Each maker normalises
 * as its last step, so the levels used before that set only the balance between its parts.
 */
namespace Sortie.ContentTool.Audio;

/// <summary>
/// The synthesised sounds. Effects are short (under 0.5 s) and peak at 0.8 (interface sounds at
/// 0.6, below the battle); music loops peak at 0.45 and are rendered on a ring, so every note's
/// tail wraps to the start and the loop point is seamless.
/// </summary>
public static class Sounds
{
    public const float EffectPeak = 0.8f;
    /// <summary>
    /// Blip takes its peak from the caller, WarningPulse and Chime use this one, and Sweep and
    /// Explosion use EffectPeak even when they serve the interface.
    /// </summary>
    public const float InterfacePeak = 0.6f;
    public const float MusicPeak = 0.45f;

    /// <summary>
    /// Pairs a path without extension with a function that renders the sound when called; building
    /// the list computes no samples. Explosions of equal length differ only by their seed.
    /// </summary>
    public static IReadOnlyList<(string Path, Func<float[]> Make)> All() =>
    [
        ("Music/Effect/dianji_beixuan_1", () => Blip(1400, 1000, InterfacePeak)),
        ("Music/Effect/dianji_beixuan_2", () => Blip(1200, 900, InterfacePeak)),
        ("Music/Effect/dianji_beixuan_3", () => Blip(1000, 760, InterfacePeak)),
        ("Music/Effect/dj_denglu_in", () => Blip(880, 1320, InterfacePeak)),
        ("Music/Effect/sy_xishou", () => Sweep(420, 1700, 0.28)),
        ("Music/Effect/sy_xishou_ok", () => Sweep(600, 2200, 0.2)),
        ("Music/Effect/sj_shengming", () => Sweep(520, 1500, 0.24)),
        ("Music/Effect/sj_shengji_1", () => Sweep(380, 1900, 0.3)),
        ("Music/Effect/sy_huode_skill", Chime),
        ("Music/Effect/huode_mecha", () => Sweep(330, 1760, 0.42)),
        ("Music/Effect/weapon1", () => Blip(700, 1100, EffectPeak)),
        ("Music/Effect/weapon2", () => Blip(900, 1400, EffectPeak)),
        ("Music/Effect/mecha_dead", () => Explosion(0.45, 11)),
        ("Music/Effect/drop_pick", () => Blip(1300, 1900, EffectPeak)),
        ("Music/Effect/barrage_boss_part_dead", () => Explosion(0.45, 7)),
        ("Music/Effect/barrage_boss_part_dead1", () => Explosion(0.4, 31)),
        ("Music/Effect/barrage_boss_part_dead2", () => Explosion(0.4, 32)),
        ("Music/Effect/barrage_boss_part_dead3", () => Explosion(0.4, 33)),
        ("Music/Effect/barrage_boss_part_dead4", () => Explosion(0.4, 34)),
        ("Music/Effect/barrage_boss_part_dead5", () => Explosion(0.4, 35)),
        ("Music/Effect/sy_tishi1_boss", () => WarningPulse(330)),
        ("Music/Effect/sy_tishi1", Chime),
        ("Music/Effect/sy_dunpo1", () => Explosion(0.3, 5)),
        ("Music/Effect/game_up", () => Sweep(300, 2400, 0.45)),
        ("Music/Effect/mecha_fly_1", () => Sweep(180, 900, 0.4)),
        ("Music/Effect/mecha_fly_2", () => Sweep(200, 1000, 0.38)),
        ("Music/Effect/mecha_fly_3", () => Sweep(220, 1100, 0.36)),
        ("Music/Effect/mecha_fly_4", () => Sweep(160, 850, 0.42)),
        ("Music/Effect/mecha_fly_5", () => Sweep(240, 1200, 0.34)),
        ("Music/Effect/ui/ui_error_tishi", () => Blip(520, 330, InterfacePeak)),
        ("Music/Effect/ui/ui_biaoqian_anniu_1", () => Blip(1100, 1300, InterfacePeak)),
        ("Music/Effect/ui/ui_jijia_shuxing_ts", () => Blip(700, 1050, InterfacePeak)),
        ("Music/Effect/ui/open_shijian_1", () => Sweep(340, 1250, 0.3)),
        ("Music/Effect/ui/open_baoxiang_1", () => Sweep(500, 1900, 0.32)),
        ("Music/Effect/ui/close_baoxiang_1", () => Blip(900, 420, InterfacePeak)),
        ("Music/Effect/sj_mujianchuansong", () => Sweep(300, 1400, 0.4)),
        ("Music/Effect/open_sx_1", () => Sweep(900, 260, 0.3)),
        ("Music/Effect/jijiaku_close", () => Sweep(260, 900, 0.3)),
        ("Music/Effect/welcome_1", () => Sweep(440, 880, 0.35)),
        ("Music/Effect/welcome_2", () => Sweep(520, 1040, 0.35)),
        ("Music/Effect/welcome_3", () => Sweep(392, 1176, 0.4)),
        ("Music/Effect/dj_chuzhan_go", () => Sweep(200, 1800, 0.45)),
        ("Music/Effect/enemy_boom_1", () => Explosion(0.3, 11)),
        ("Music/Effect/enemy_boom_2", () => Explosion(0.35, 12)),
        ("Music/Effect/enemy_boom_big", () => Explosion(0.48, 13)),
        ("Music/Effect/enemy_alarm", () => WarningPulse(520)),
        ("Music/Effect/barrage_boss_appear", () => Sweep(180, 900, 0.45)),
        ("Music/Effect/hexin1", () => Explosion(0.45, 21)),
        ("Music/Effect/hexin2", () => Explosion(0.45, 22)),
        ("Music/Effect/hexin3", () => Explosion(0.45, 23)),
        ("Music/Effect/hexin4", () => Explosion(0.45, 24)),
        ("Music/Effect/hexin5", () => Explosion(0.45, 25)),
        ("Music/BMG/zhujiemian_hjyx", () => Loop(bpm: 96, bars: 4, root: 57, [0, 5, 3, 7], lead: false, drums: false)),
        ("Music/BMG/ms_mainui_1", () => Loop(bpm: 90, bars: 4, root: 55, [0, 3, 5, 3], lead: false, drums: false)),
        ("Music/BMG/ms_denglu_1", () => Loop(bpm: 80, bars: 4, root: 52, [0, 8, 5, 7], lead: false, drums: false)),
        ("Music/BMG/ms_zhandou_1", () => Loop(bpm: 132, bars: 4, root: 50, [0, 0, 3, 5], lead: true, drums: true)),
        ("Music/BMG/ms_bosszhandou", () => Loop(bpm: 148, bars: 4, root: 45, [0, 1, 0, 6], lead: true, drums: true)),
    ];

    public static void Build(OutputFolder output)
    {
        foreach (var (path, make) in All())
            output.Write(path + ".wav", WavWriter.Encode(make(), Synth.SampleRate));
    }

    /// <summary>A click: a short sine dropping (or rising) in pitch with a fast decay.</summary>
    public static float[] Blip(double from, double to, float peak)
    {
        int n = (int)(0.07 * Synth.SampleRate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.SampleRate;
            // Phase counts cycles and is summed sample by sample, because the frequency changes:
            // multiplying the current frequency by t would bend the pitch too far. For 1400 to
            // 1000 Hz the frequency at 0.035 s is 1200.
            phase += (from + (to - from) * t / 0.07) / Synth.SampleRate;
            s[i] = Synth.Sine(phase) * Synth.Pluck(t, 0.002, 0.018);
        }
        // The fade comes before the normalising so that the peak is measured on the finished
        // shape.
        Fade(s, 0.01);
        Synth.Normalize(s, peak);
        return s;
    }

    /// <summary>A pickup: a rising soft-square sweep.</summary>
    public static float[] Sweep(double from, double to, double seconds)
    {
        int n = (int)(seconds * Synth.SampleRate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.SampleRate, u = t / seconds;
            // The pitch moves by equal ratios in equal times, so both ends must be above zero.
            // From 440 to 880 Hz the midpoint is about 622 Hz, not 660. A lower end value gives a
            // falling sweep.
            phase += from * Math.Pow(to / from, u) / Synth.SampleRate;
            // A 10 ms linear rise avoids a click at the start, and the factor 1 - u brings the
            // level down to zero over the whole length.
            s[i] = Synth.SoftSquare(phase) * (float)(Math.Min(1, t / 0.01) * (1 - u));
        }
        Fade(s, 0.02);
        Synth.Normalize(s, EffectPeak);
        return s;
    }

    /// <summary>An explosion: white noise through a closing low-pass, with a low thump under it.</summary>
    public static float[] Explosion(double seconds, uint seed)
    {
        int n = (int)(seconds * Synth.SampleRate);
        var s = new float[n];
        var noise = new Synth.Noise(seed);
        float low = 0;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.SampleRate;
            // A smoothing factor per sample, not a frequency: it starts at 0.53 and sinks towards
            // 0.03 with a time constant of 80 ms, so the noise grows duller.
            float cutoff = (float)(0.5 * Math.Exp(-t / 0.08) + 0.03);
            // One-pole low-pass: low moves by the fraction cutoff towards each new noise value and
            // carries its state to the next sample.
            low += cutoff * (noise.Next() - low);
            // The thump glides from 90 Hz to 40 Hz over the length of the sound.
            phase += (90 - 50 * t / seconds) / Synth.SampleRate;
            float thump = Synth.Sine(phase) * (float)Math.Exp(-t / 0.12);
            s[i] = (low * 2.2f + thump * 0.8f) * Synth.Pluck(t, 0.003, 0.13);
        }
        Fade(s, 0.05);
        Synth.Normalize(s, EffectPeak);
        return s;
    }

    /// <summary>A warning: two soft swells of a low sine.</summary>
    public static float[] WarningPulse(double frequency)
    {
        const double seconds = 0.44;
        int n = (int)(seconds * Synth.SampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.SampleRate;
            // The squared sine is zero at 0, 0.22 and 0.44 s and peaks at 0.11 and 0.33 s, giving
            // two swells. As it starts and ends at zero, no Fade is needed.
            float swell = (float)Math.Pow(Math.Sin(Math.PI * 2 * t / seconds), 2);
            // The pitch is constant, so frequency * t is the phase directly; the second term adds
            // the octave above more quietly.
            s[i] = (Synth.Sine(frequency * t) + 0.3f * Synth.Sine(2 * frequency * t)) * swell;
        }
        Synth.Normalize(s, InterfacePeak);
        return s;
    }

    /// <summary>A notice: two bell-like notes a fifth apart.</summary>
    public static float[] Chime()
    {
        const double seconds = 0.4;
        int n = (int)(seconds * Synth.SampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.SampleRate;
            float a = Synth.Sine(880 * t) * Synth.Pluck(t, 0.004, 0.09);
            // The second note begins 0.12 s later. Until then Pluck receives negative times and
            // has to return silence for them.
            float b = Synth.Sine(1320 * (t - 0.12)) * Synth.Pluck(t - 0.12, 0.004, 0.1);
            // A brief overtone at 2640 Hz, three times the first note and twice the second, adds
            // the strike of a bell.
            s[i] = a + b + 0.2f * Synth.Sine(2640 * t) * Synth.Pluck(t, 0.002, 0.03);
        }
        Fade(s, 0.03);
        Synth.Normalize(s, InterfacePeak);
        return s;
    }

    /// <summary>
    /// A loop of <paramref name="bars"/> bars of 4 beats: a pad on the chord roots, an arpeggio, and
    /// for battles a lead line and drums. Notes are written on a ring buffer so tails wrap around.
    /// </summary>
    public static float[] Loop(int bpm, int bars, int root, int[] chords, bool lead, bool drums)
    {
        double beat = 60.0 / bpm;
        // The length is exactly the whole number of bars, rounded to a sample, since any extra
        // would upset the beat at the loop point. Four bars at 96 bpm last 16 × 0.625 = 10 s.
        int n = (int)Math.Round(bars * 4 * beat * Synth.SampleRate);
        var ring = new float[n];
        // The seed depends on tempo and root, so loops differ from each other. One generator
        // serves all hats of a loop, and each hat continues its sequence.
        var noise = new Synth.Noise((uint)(bpm * 31 + root));
        for (int bar = 0; bar < bars; bar++)
        {
            // Chords are semitone offsets from the root and repeat if there are more bars than
            // entries. Root 57 with 0, 5, 3, 7 gives 57, 62, 60 and 64.
            int chordRoot = root + chords[bar % chords.Length];
            double barStart = bar * 4 * beat;
            // Pad: root and fifth, held for the bar.
            Note(ring, barStart, 4 * beat, Midi(chordRoot - 12), 0.22f, 0.25, 2 * beat, Synth.Triangle);
            // -5 is the pad's root at -12 raised by the 7 semitones of a fifth.
            Note(ring, barStart, 4 * beat, Midi(chordRoot - 5), 0.12f, 0.25, 2 * beat, Synth.Triangle);
            // Arpeggio in eighths over a minor triad with the octave.
            int[] steps = [0, 3, 7, 12, 7, 3, 0, 7];
            for (int k = 0; k < 8; k++)
                Note(ring, barStart + k * beat / 2, beat / 2, Midi(chordRoot + steps[k]), 0.10f, 0.005, beat * 0.4, Synth.Sine);
            if (lead)
            {
                // Semitones above the chord root, one note per beat. Adding the bar number rotates
                // the order, so bar 0 starts on 12 and bar 1 on 15.
                int[] melody = [12, 15, 14, 10];
                for (int k = 0; k < 4; k++)
                    Note(ring, barStart + k * beat, beat, Midi(chordRoot + melody[(k + bar) % 4]), 0.08f, 0.01, beat * 0.7, Synth.SoftSquare);
            }
            if (drums)
                for (int k = 0; k < 8; k++)
                {
                    double t0 = barStart + k * beat / 2;
                    // Even eighths fall on the beats, so the kick sounds four times a bar. The hat
                    // sounds on every eighth and is louder at k = 2 and 6, the second and fourth
                    // beats.
                    if (k % 2 == 0) Kick(ring, t0);
                    Hat(ring, t0, k % 4 == 2 ? 0.09f : 0.04f, noise);
                }
        }
        // Only now are all notes and wrapped tails summed, so the true peak is known.
        Synth.Normalize(ring, MusicPeak);
        return ring;
    }

    /// <summary>
    /// Converts a note number to hertz: 69 is 440 Hz and 12 steps double the frequency, so 57 gives
    /// 220 Hz.
    /// </summary>
    private static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>
    /// Adds one note to the ring, mixing with what is already there. Start, length, attack and
    /// decay are in seconds, and wave takes a phase in cycles.
    /// </summary>
    private static void Note(float[] ring, double start, double length, double frequency, float level, double attack, double decay, Func<double, float> wave)
    {
        int n = ring.Length;
        int first = (int)(start * Synth.SampleRate);
        // Three decay times are added for the tail. The pad at 96 bpm has a length of 2.5 s and a
        // decay of 1.25 s, so it is rendered for 6.25 s.
        int count = (int)((length + decay * 3) * Synth.SampleRate);
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)Synth.SampleRate;
            float env = Synth.Pluck(t, attack, decay);
            // Past its length the note dies away faster. The extra factor is 1 at t = length, so
            // the release begins without a jump.
            if (t > length) env *= (float)Math.Exp(-(t - length) / (decay * 0.5 + 0.01));
            // The modulo carries samples past the end back to the start: a pad starting at 7.5 s
            // in a 10 s loop runs on into the first 3.75 s.
            ring[(first + i) % n] += wave(frequency * t) * env * level;
        }
    }

    private static void Kick(float[] ring, double start)
    {
        int first = (int)(start * Synth.SampleRate), count = (int)(0.18 * Synth.SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)Synth.SampleRate;
            // The pitch drops from 140 Hz towards 50 Hz within a few hundredths of a second, which
            // gives the drum its punch.
            phase += (50 + 90 * Math.Exp(-t / 0.03)) / Synth.SampleRate;
            ring[(first + i) % ring.Length] += Synth.Sine(phase) * (float)Math.Exp(-t / 0.06) * 0.35f;
        }
    }

    private static void Hat(float[] ring, double start, float level, Synth.Noise noise)
    {
        int first = (int)(start * Synth.SampleRate), count = (int)(0.05 * Synth.SampleRate);
        float previous = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)Synth.SampleRate;
            float white = noise.Next();
            // The difference between neighbouring noise samples weakens the low frequencies and
            // leaves a bright hiss.
            ring[(first + i) % ring.Length] += (white - previous) * (float)Math.Exp(-t / 0.012) * level;
            previous = white;
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence so an effect never ends on a click.</summary>
    private static void Fade(float[] s, double seconds)
    {
        // Limited to the buffer length so that a fade longer than the sound cannot index before
        // its start.
        int k = Math.Min(s.Length, (int)(seconds * Synth.SampleRate));
        // Runs backwards from the end: the last sample is multiplied by 0, and the factor rises
        // towards 1 at the start of the fade.
        for (int i = 0; i < k; i++) s[s.Length - 1 - i] *= i / (float)k;
    }
}
