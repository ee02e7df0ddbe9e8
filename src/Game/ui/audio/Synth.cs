/*
 * Synthesises each clip's samples from arithmetic. RegisterAll ties a path to a generator such as
 * Click or Tune, which runs only when its clip's samples are wanted. A generator allocates a
 * zeroed float buffer, mixes layers into it with Tone and Noise, and hands it to ToClip, which
 * scales the sum to 16-bit samples. Generators share nothing but constants, so one can run on a
 * worker thread without locks, and new ones should keep to that. Times are in seconds and pitches
 * in hertz until the building blocks turn them into sample indexes and phase.
 */
using Hearth.Platform;

namespace UI;

/// <summary>
/// The game's sounds, made by code: tones with envelopes, chords, filtered noise, a looping tune and the sea. Nothing is
/// shipped as a file; each clip is built the first time it is asked for, on a worker thread (the music alone takes
/// a good part of a second), and plays as soon as it is ready.
/// </summary>
public static class Synth
{
    /// <summary>
    /// Samples per second, used both to size buffers and to label the finished clips, so the two
    /// can't drift apart. Pitches must stay below half of it, 11025 Hz, or they fold back as false
    /// lower tones.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>
    /// Each name becomes the path "Sound/" plus the name and selects a case in Voice; a name
    /// without a case there gets the default sound, as whoosh does.
    /// </summary>
    private static readonly string[] Voices =
    {
        "squeak", "quack", "baa", "sniff", "neigh", "cluck", "oink", "moo", "yip", "hoot", "growl", "honk", "croak",
        "chirp", "chatter", "roar", "hum", "trumpet", "whoosh",
    };

    /// <summary>Registers every clip of the game with the engine's resources.</summary>
    public static void RegisterAll(Resources res)
    {
        // The length is declared before any sample exists, so it has to equal the length of the
        // buffer the generator allocates. Only Samples is taken from the generated clip; the
        // registered one is named by path.
        void Later(string path, float seconds, Func<AudioClip> make) =>
            res.RegisterClip(path, () => AudioClip.MadeLater(path, seconds, () => make().Samples, Rate));
        Later("Audio/click", 0.06f, Click);
        Later("Sound/TreeGrow", 0.7f, TreeGrow);
        Later("Sound/EarthQuack", 1.4f, EarthQuake);
        Later("Sound/Coin", 0.35f, CoinChime);
        Later("Sound/Unlock", 1f, Fanfare);
        Later("Audio/BgMusic", SeaLength, SeaAmbience);
        Later("Audio/GameMusic", TuneBars * 4 * TuneBeat, () => Tune("Audio/GameMusic"));
        foreach (var v in Voices)
        {
            string name = v;
            Later("Sound/" + name, 1f, () => Voice(name));
        }
    }

    /// <summary>
    /// Repeats by hand the paths RegisterAll registers, so a clip added there needs a line here
    /// too; only the voices follow from the shared array.
    /// </summary>
    public static IEnumerable<string> ClipPaths()
    {
        yield return "Audio/click";
        yield return "Sound/TreeGrow";
        yield return "Sound/EarthQuack";
        yield return "Sound/Coin";
        yield return "Sound/Unlock";
        yield return "Audio/BgMusic";
        yield return "Audio/GameMusic";
        foreach (var v in Voices) yield return "Sound/" + v;
    }

    // ---- building blocks --------------------------------------------------------------------

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// Normalises the mix so its loudest sample lands on gain: a peak of 2 with gain 0.8 gives k =
    /// 0.4, and that sample becomes 26213. Amplitudes passed to Tone and Noise therefore matter
    /// only relative to each other within one clip.
    /// </summary>
    private static AudioClip ToClip(string name, float[] buf, float gain = 0.8f)
    {
        // The tiny floor keeps an all-silent buffer from dividing by zero.
        float peak = 1e-6f;
        foreach (var v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        float k = gain / peak;
        var s = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) s[i] = (short)Math.Clamp(buf[i] * k * 32767f, -32767f, 32767f);
        return new AudioClip(name, s, Rate);
    }

    /// <summary>A tone gliding from f0 to f1 with an attack/decay envelope, mixed into the buffer at a time.</summary>
    private static void Tone(float[] buf, float at, float dur, float f0, float f1, float amp, Wave wave = Wave.Sine,
        float attack = 0.01f, float vibrato = 0f)
    {
        // A start must not be negative, since the loop guards only the end of the buffer; whatever
        // runs past the end is cut off.
        int start = (int)(at * Rate), n = (int)(dur * Rate);
        double phase = 0;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            float f = f0 + (f1 - f0) * u;
            if (vibrato > 0) f *= 1f + 0.03f * MathF.Sin(2 * MathF.PI * vibrato * t);
            // Phase is summed sample by sample, in cycles, because the frequency changes during a
            // glide or vibrato; multiplying the current frequency by time would bend the pitch
            // wrongly.
            phase += f / Rate;
            // Attack must be above zero, or the first sample is 0/0 and the NaN spreads into the
            // peak search. The second factor falls to zero at the end of the tone, so it stops
            // without a click.
            float env = MathF.Min(1f, t / attack) * MathF.Pow(1f - u, 1.6f);
            buf[start + i] += amp * env * Osc(wave, phase);
        }
    }

    private enum Wave { Sine, Triangle, Square, Saw }

    /// <summary>
    /// Takes phase in cycles and uses only its fraction. The waves swing between -1 and 1 except
    /// the square, held to 0.6; Saw is the fallback arm.
    /// </summary>
    private static float Osc(Wave w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => (float)Math.Sin(2 * Math.PI * p),
            Wave.Triangle => (float)(4 * Math.Abs(p - 0.5) - 1),
            Wave.Square => p < 0.5 ? 0.6f : -0.6f,
            _ => (float)(2 * p - 1),
        };
    }

    private static void Noise(float[] buf, float at, float dur, float amp, float smooth, int seed)
    {
        // A fixed seed gives the same noise at each build, while different seeds keep layered
        // bursts from being copies of each other.
        var rng = new Random(seed);
        int start = (int)(at * Rate), n = (int)(dur * Rate);
        float y = 0;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float u = i / (float)n;
            // One-pole low-pass: the larger smooth is, the deeper the rumble.
            y += ((float)rng.NextDouble() * 2 - 1 - y) / smooth;
            // The half-sine envelope starts and ends at zero and peaks midway, unlike Tone's quick
            // attack and long decay.
            buf[start + i] += amp * y * MathF.Sin(MathF.PI * u);
        }
    }

    /// <summary>
    /// Equal temperament: 12 semitones double the pitch, so 12 gives 880 Hz and -12 gives 220 Hz.
    /// </summary>
    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    // ---- effects ----------------------------------------------------------------------------

    private static AudioClip Click()
    {
        var b = Buffer(0.06f);
        Tone(b, 0, 0.06f, 1400, 900, 1f, Wave.Sine, 0.002f);
        return ToClip("Audio/click", b, 0.6f);
    }

    private static AudioClip TreeGrow()
    {
        var b = Buffer(0.7f);
        int[] steps = { 3, 7, 10, 15 };
        // The notes overlap, starting 0.08 s apart; the last runs from 0.24 to 0.69 s, just inside
        // the 0.7 s buffer.
        for (int i = 0; i < steps.Length; i++) Tone(b, i * 0.08f, 0.45f, Note(steps[i] + 12), Note(steps[i] + 12), 0.5f, Wave.Sine, 0.005f);
        Tone(b, 0, 0.3f, 300, 700, 0.3f, Wave.Triangle);
        return ToClip("Sound/TreeGrow", b);
    }

    private static AudioClip EarthQuake()
    {
        var b = Buffer(1.4f);
        Noise(b, 0, 1.4f, 1f, 60f, 7);
        Tone(b, 0, 1.4f, 55, 40, 0.5f, Wave.Sine, 0.1f);
        return ToClip("Sound/EarthQuack", b, 0.7f);
    }

    private static AudioClip CoinChime()
    {
        var b = Buffer(0.35f);
        Tone(b, 0, 0.12f, Note(26), Note(26), 0.6f);
        Tone(b, 0.07f, 0.28f, Note(31), Note(31), 0.6f);
        return ToClip("Sound/Coin", b);
    }

    private static AudioClip Fanfare()
    {
        var b = Buffer(1.0f);
        int[] notes = { 3, 7, 10, 15 };
        for (int i = 0; i < notes.Length; i++) Tone(b, i * 0.12f, 0.6f, Note(notes[i]), Note(notes[i]), 0.45f, Wave.Triangle);
        // The closing chord enters under the last arpeggio note, an octave above the first three,
        // and fills the buffer to its end.
        foreach (int n in new[] { 3, 7, 10 }) Tone(b, 0.5f, 0.5f, Note(n + 12), Note(n + 12), 0.25f);
        return ToClip("Sound/Unlock", b);
    }

    private static AudioClip Voice(string name)
    {
        // Every voice gets one second, the length RegisterAll declares; shorter calls end in
        // silence and longer ones would be cut.
        var b = Buffer(1.0f);
        switch (name)
        {
            case "moo": Tone(b, 0, 0.9f, 150, 110, 1, Wave.Saw, 0.08f, 5); break;
            case "oink": Tone(b, 0, 0.14f, 300, 240, 1, Wave.Square, 0.01f); Tone(b, 0.2f, 0.14f, 320, 250, 1, Wave.Square, 0.01f); break;
            case "baa": Tone(b, 0, 0.7f, 420, 380, 1, Wave.Saw, 0.03f, 9); break;
            case "quack": Tone(b, 0, 0.16f, 520, 380, 1, Wave.Square, 0.005f); Tone(b, 0.22f, 0.16f, 500, 360, 1, Wave.Square, 0.005f); break;
            case "cluck": for (int i = 0; i < 3; i++) Tone(b, i * 0.13f, 0.08f, 900, 600, 1, Wave.Triangle, 0.003f); break;
            case "squeak": Tone(b, 0, 0.12f, 1800, 2400, 1, Wave.Sine, 0.005f); Tone(b, 0.16f, 0.1f, 2000, 2600, 0.8f); break;
            case "sniff": Noise(b, 0, 0.12f, 1, 2, 3); Noise(b, 0.18f, 0.12f, 1, 2, 4); break;
            case "neigh": Tone(b, 0, 0.8f, 700, 450, 1, Wave.Saw, 0.02f, 14); break;
            case "yip": Tone(b, 0, 0.12f, 900, 1300, 1, Wave.Triangle, 0.005f); Tone(b, 0.18f, 0.12f, 950, 1350, 1, Wave.Triangle, 0.005f); break;
            case "hoot": Tone(b, 0, 0.3f, 380, 360, 1, Wave.Sine, 0.04f); Tone(b, 0.4f, 0.45f, 380, 340, 1, Wave.Sine, 0.04f); break;
            case "growl": Noise(b, 0, 0.7f, 0.6f, 20, 5); Tone(b, 0, 0.7f, 90, 80, 1, Wave.Saw, 0.05f, 18); break;
            case "honk": Tone(b, 0, 0.25f, 440, 420, 1, Wave.Square, 0.01f); Tone(b, 0.3f, 0.3f, 420, 400, 1, Wave.Square, 0.01f); break;
            case "croak": for (int i = 0; i < 2; i++) Tone(b, i * 0.25f, 0.18f, 160, 120, 1, Wave.Square, 0.01f, 25); break;
            case "chirp": for (int i = 0; i < 3; i++) Tone(b, i * 0.1f, 0.07f, 2500, 3400, 1, Wave.Sine, 0.003f); break;
            case "chatter": for (int i = 0; i < 5; i++) Tone(b, i * 0.09f, 0.07f, 700 + i * 60, 1100, 1, Wave.Triangle, 0.003f); break;
            case "roar": Noise(b, 0, 0.9f, 0.8f, 8, 6); Tone(b, 0, 0.9f, 160, 110, 0.8f, Wave.Saw, 0.06f, 6); break;
            case "hum": Tone(b, 0, 0.6f, 120, 120, 1, Wave.Sine, 0.08f, 3); break;
            case "trumpet": Tone(b, 0, 0.8f, 500, 700, 1, Wave.Saw, 0.04f, 7); break;
            default: Noise(b, 0, 0.6f, 1, 4, 8); Tone(b, 0, 0.6f, 600, 1200, 0.5f, Wave.Sine); break;
        }

        return ToClip("Sound/" + name, b, 0.7f);
    }

    // ---- music ------------------------------------------------------------------------------

    /// <summary>
    /// The world's background: slow waves breaking on the islands and now and then a far-off bird. It loops under
    /// the game's tune on a channel of its own, so the music switch quiets the sea while the tune plays on.
    /// </summary>
    private const float SeaLength = 16f;

    private static AudioClip SeaAmbience()
    {
        var b = Buffer(SeaLength);
        // Each wave swells and ebbs inside the loop, so the seam is silent and the loop never clicks.
        float[] starts = { 0.2f, 3.6f, 7.4f, 10.9f };
        // The last wave ends at 10.9 + 4.6 = 15.5 s, inside the 16 s loop. Smoothing rises from 18
        // to 36, so each wave is duller than the one before.
        for (int i = 0; i < starts.Length; i++) Noise(b, starts[i], 4.6f, 0.5f, 18f + 6f * i, 40 + i);
        // A brighter hiss starts 1.2 s into each wave and peaks 2.3 s in, exactly at that wave's
        // own crest.
        for (int i = 0; i < starts.Length; i++) Noise(b, starts[i] + 1.2f, 2.2f, 0.25f, 3f, 50 + i);
        float[] birds = { 2.5f, 9.8f, 13.1f };
        foreach (float t in birds)
        {
            Tone(b, t, 0.16f, 2100, 2900, 0.12f, Wave.Sine, 0.01f);
            Tone(b, t + 0.22f, 0.2f, 2300, 1800, 0.1f, Wave.Sine, 0.01f);
        }

        return ToClip("Audio/BgMusic", b, 0.35f);
    }

    /// <summary>
    /// A sixteen-bar loop in C major: a plucked melody over soft chords and a walking bass.
    /// </summary>
    private const float TuneBeat = 0.42f;
    /// <summary>
    /// With four beats of 0.42 s to a bar, 8 bars last 13.44 s. The roots and minor tables in Tune
    /// need an entry for each bar, or indexing them throws.
    /// </summary>
    private const int TuneBars = 8;

    private static AudioClip Tune(string name)
    {
        const float beat = TuneBeat;
        int bars = TuneBars;
        var b = Buffer(bars * 4 * beat);
        // C, G, Am, F, C, F, G, C as semitones from A4 (roots).
        int[] roots = { -9, -2, 0, -4, -9, -4, -2, -9 };
        bool[] minor = { false, false, true, false, false, false, false, false };
        int[] melody = { 3, 5, 7, 10, 10, 7, 5, 7, 12, 10, 7, 10, 8, 7, 5, 3, 3, 7, 10, 15, 12, 10, 7, 5, 5, 7, 10, 7, 3, 2, 3, 3 };
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * 4 * beat;
            int r = roots[bar];
            int third = minor[bar] ? 3 : 4;
            // Root, third and fifth: bar 0 gives -9, -5, -2 (C, E, G), and the minor bar 2 gives
            // 0, 3, 7 (A, C, E).
            foreach (int iv in new[] { 0, third, 7 })
            {
                Tone(b, t0, 4 * beat, Note(r + iv), Note(r + iv), 0.12f, Wave.Triangle, 0.3f);
            }

            for (int k = 0; k < 4; k++)
            {
                // The bass alternates the root and the fifth above it, an octave below the chord.
                int step = k % 2 == 0 ? 0 : 7;
                Tone(b, t0 + k * beat, beat * 0.9f, Note(r - 12 + step), Note(r - 12 + step), 0.28f, Wave.Sine, 0.01f);
            }
        }

        // The melody is spread evenly over the loop, so its 32 notes get one beat each; adding
        // notes shortens them all rather than lengthening the tune.
        float noteLen = bars * 4 * beat / melody.Length;
        for (int i = 0; i < melody.Length; i++)
        {
            Tone(b, i * noteLen, noteLen * 0.95f, Note(melody[i]), Note(melody[i]), 0.3f, Wave.Sine, 0.01f);
            // A faint octave that dies in half the time brightens the start of each note, like a
            // pluck.
            Tone(b, i * noteLen, noteLen * 0.5f, Note(melody[i] + 12), Note(melody[i] + 12), 0.06f, Wave.Sine, 0.005f);
        }

        return ToClip(name, b, 0.55f);
    }
}
