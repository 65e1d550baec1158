// Writes the game's sound clips into content/sounds: `dotnet run tools/make-sounds.cs` from the repository root.
// Everything is synthesised here (plucked strings, detuned pads, sine bass, drum voices, filtered noise,
// bells), so the clips are our own and can be remade or tuned at will. 22050 Hz mono. Short clips are
// 16-bit WAV; the long music pieces are QOA (a small lossy format the window's audio library plays),
// written by the encoder at the bottom. Every clip is brought to one loudness: a gated RMS of -18 dBFS
// (50 ms windows, windows 30 dB below the loudest ignored), with the peak held at -1 dBFS or lower.
// The random voices are seeded, so a rerun writes the same bytes.
using System.Text;

// Samples per second for every clip. Voices turn seconds into sample counts with it, and both file
// writers store it in their headers, so changing it keeps pitch and length but changes fades given
// as Rate / n only in samples.
const int Rate = 22050;
// As a linear factor this is 10^(-18/20), about 0.126 of full scale.
const double TargetRmsDb = -18.0;
const double PeakCeilingDb = -1.0;
// The optional first argument is the folder that holds content; without it the current directory
// is used.
var outDir = Path.Combine(args.Length > 0 ? args[0] : ".", "content", "sounds");
Directory.CreateDirectory(outDir);

// --- interface sounds and stings -------------------------------------------------------------------
Write("buttonclick", Click(), oneShot: true);
Write("click", Click(), oneShot: true);
Write("splash", Sting(new[] { -9, -5, -2, 3, 7 }, 0.14, 2.6, bright: true), oneShot: true);
Write("levelcomplete", Sting(new[] { -9, -5, -2, 3, -2, 3, 7, 10, 15 }, 0.12, 3.6, bright: true), oneShot: true);
Write("levelfail", FailSting(), oneShot: true);

// --- the bus ------------------------------------------------------------------------------------------
Write("engine", EngineLoop(load: 0.4), loop: true);
// Load sets both the tone and the noise seed, so the three engine clips (0, 0.4 and 1) differ in
// their noise as well as their brightness.
Write("engine_idle", EngineLoop(load: 0.0), loop: true);
Write("engine_load", EngineLoop(load: 1.0), loop: true);
Write("nitro", NitroLoop(), loop: true);
Write("airbrake", AirBrake(1.2), oneShot: true);
Write("doorchime", DoorChime(), oneShot: true);
Write("doormove", DoorMove(), oneShot: true);
Write("tyres", TyreSqueal(), loop: true);
Write("landing", Thump(0.8, 55, 0.35), oneShot: true);
Write("impact", Crash(), oneShot: true);

// --- the city -----------------------------------------------------------------------------------------
Write("footstep", Footstep(), oneShot: true);
Write("carhum", CarHum(), loop: true);
Write("citytraffic", FarTraffic(16.0), loop: true);
Write("birds", Birds(12.0), loop: true);
Write("crowd", Crowd(10.0), loop: true);
Write("helicopter", HelicopterLoop(), loop: true);

// --- music: pieces of a minute or more, in sections, so a level does not hear the same bars twice ---
WriteMusic("menumusic", MenuPiece());
WriteMusic("selectionmusic", SelectionPiece());
WriteMusic("gameplaymusic", LevelPiece());

// ======================================================================================================

static double Hz(double semitoneFromA4) => 440.0 * Math.Pow(2, semitoneFromA4 / 12.0);

// The envelope has fallen to e^-6.3, about 0.002, when the 70 ms are over, so the clip can stop
// there without a fade.
float[] Click()
{
    var s = new float[(int)(Rate * 0.07)];
    var rng = new Random(1);
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        double env = Math.Exp(-t * 90);
        s[i] = (float)(env * (0.7 * Math.Sin(2 * Math.PI * 1900 * t) + 0.3 * (rng.NextDouble() * 2 - 1)));
    }
    return s;
}

float[] Sting(int[] notes, double step, double length, bool bright)
{
    var s = new float[(int)(Rate * length)];
    for (int n = 0; n < notes.Length; n++)
    {
        bool last = n == notes.Length - 1;
        double dur = last ? length - n * step : step * 3;
        AddPluck(s, (int)(n * step * Rate), Hz(notes[n]), dur, last ? 0.55 : 0.4, bright ? 0.996 : 0.99);
        AddBell(s, (int)(n * step * Rate), Hz(notes[n] + 12), Math.Min(dur, 1.2), 0.12);
    }
    // a chord under the last note
    int at = (int)((notes.Length - 1) * step * Rate);
    foreach (var c in new[] { -21, -14, -9 }) AddPad(s, at, Hz(c), length - (notes.Length - 1) * step, 0.12, attack: 0.05);
    return s;
}

// A falling line with a note every 0.3 s. The last starts at 1.2 s and rings 2.2 s, to the end of
// the clip, and the two pads below are placed to cover the same span.
float[] FailSting()
{
    double length = 3.4;
    var s = new float[(int)(Rate * length)];
    int[] notes = { 0, -2, -5, -9, -12 };
    for (int n = 0; n < notes.Length; n++)
    {
        bool last = n == notes.Length - 1;
        int at = (int)(n * 0.3 * Rate);
        double dur = last ? length - n * 0.3 : 0.5;
        AddSquare(s, at, Hz(notes[n] - 12), dur, 0.22, decay: last ? 1.2 : 5);
        AddPluck(s, at, Hz(notes[n]), dur, 0.35, 0.993);
    }
    AddPad(s, (int)(1.2 * Rate), Hz(-24), 2.2, 0.18, attack: 0.3);
    AddPad(s, (int)(1.2 * Rate), Hz(-21), 2.2, 0.12, attack: 0.3);
    return s;
}

float[] EngineLoop(double load)
{
    // A diesel's firing note at a whole number of cycles in two seconds, so the clip loops without a seam.
    // The load layer is brighter and rougher; the game cross-fades the two and bends their pitch.
    double seconds = 2.0;
    var s = new float[(int)(Rate * seconds)];
    // Load 0, 0.4 and 1 give seeds 11, 15 and 21.
    var rng = new Random(11 + (int)(load * 10));
    double f0 = 36; // Hz, a multiple of 0.5 so 2 s hold whole cycles
    double lp = 0, rough = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        double fire = 0;
        for (int h = 1; h <= 9; h++)
        {
            // Overtones get weaker as 1 / h, each third one is lifted by 1.4, and those above the
            // fourth depend on load. The sixth has amplitude 0.09 at load 0 and 0.30 at load 1,
            // which is what makes the loaded engine brighter.
            double amp = 1.0 / h * (h % 3 == 0 ? 1.4 : 1.0) * (h > 4 ? 0.4 + load * 0.9 : 1);
            fire += amp * Math.Sin(2 * Math.PI * f0 * h * t + h * 0.7);
        }
        // each cylinder's knock: a short pulse six times per revolution-pair
        double phase = (t * f0 * 0.5) % 1.0;
        // phase goes from 0 to 1 eighteen times a second (36 * 0.5), so the pulse jumps back to
        // full strength at each wrap and has died away before the next.
        double knock = Math.Exp(-phase * 18) * (0.4 + 0.6 * load);
        // A one-pole low-pass: lp moves 8 % of the way towards each new noise sample. The same
        // form is used in the other voices, and a smaller factor gives a darker, quieter noise.
        lp += 0.08 * ((rng.NextDouble() * 2 - 1) - lp);
        rough += 0.02 * (lp - rough);
        s[i] = (float)(0.30 * fire + 0.35 * knock * Math.Sin(2 * Math.PI * 95 * t) + (0.5 + 1.5 * load) * lp * 0.35);
    }
    // The fade is 1102 samples, 50 ms, and comes off the length, so the clip returned lasts 1.95
    // s.
    return SeamlessLoop(s, Rate / 20);
}

float[] NitroLoop()
{
    var s = new float[Rate];
    var rng = new Random(3);
    double lp = 0, bp = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        double n = rng.NextDouble() * 2 - 1;
        lp += 0.35 * (n - lp);
        // bp follows lp more slowly, so lp - bp below removes the lowest part of the noise and
        // leaves a band of hiss.
        bp += 0.12 * (lp - bp);
        // The inner sine moves the phase by up to 2 radians six times a second, which swings the
        // 620 Hz whine by about 12 Hz either way.
        double whine = 0.22 * Math.Sin(2 * Math.PI * 620 * t + 2 * Math.Sin(2 * Math.PI * 6 * t));
        s[i] = (float)(0.8 * (lp - bp) + whine);
    }
    return SeamlessLoop(s, Rate / 25);
}

float[] AirBrake(double length)
{
    var s = new float[(int)(Rate * length)];
    var rng = new Random(5);
    double lp = 0, hp = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        double n = rng.NextDouble() * 2 - 1;
        lp += 0.55 * (n - lp);
        hp += 0.08 * (lp - hp);
        // Two parts: the main hiss rises over 1/60 s and dies slowly, while the second term is at
        // its peak at t = 0 and gives the sharp start.
        double env = Math.Min(1, t * 60) * Math.Exp(-t * 2.6) + 0.5 * Math.Exp(-t * 30);
        s[i] = (float)(env * (lp - hp));
    }
    return s;
}

// Two bells, E5 and then C5. The second starts at 0.42 s and lasts 1.05 s, so it ends just inside
// the 1.5 s buffer.
float[] DoorChime()
{
    var s = new float[(int)(Rate * 1.5)];
    AddBell(s, 0, Hz(7), 1.0, 0.5);
    AddBell(s, (int)(0.42 * Rate), Hz(3), 1.05, 0.5);
    return s;
}

float[] DoorMove()
{
    var s = new float[Rate];
    var rng = new Random(9);
    double lp = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        double n = rng.NextDouble() * 2 - 1;
        lp += 0.2 * (n - lp);
        double hiss = lp * Math.Min(1, t * 25) * Math.Exp(-t * 4);
        // Since the frequency is itself multiplied by t, the heard pitch rises by 60 Hz a second,
        // from 110 Hz to 152 Hz at 0.7 s. After that the slide dies away quickly.
        double slide = 0.15 * Math.Sin(2 * Math.PI * (110 + 30 * t) * t) * (t < 0.7 ? 1 : Math.Exp(-(t - 0.7) * 20));
        s[i] = (float)(hiss + slide);
    }
    var thunk = Thump(0.25, 70, 0.5);
    // The thunk starts just before the slide begins to die, and ends at 0.93 s, inside the
    // one-second buffer.
    Mix(s, thunk, (int)(0.68 * Rate), 0.9);
    return s;
}

float[] TyreSqueal()
{
    var s = new float[(int)(Rate * 1.5)];
    var rng = new Random(13);
    double y1 = 0, y2 = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        // a resonant band around 1.1 kHz that wanders, as rubber does
        double f = 1100 + 120 * Math.Sin(2 * Math.PI * 2 * t) + 60 * Math.Sin(2 * Math.PI * 5.3 * t);
        // r is the feedback of the resonance. It must stay below 1 or the output grows without
        // end; the closer to 1, the narrower the band that rings. w is worked out again for each
        // sample because f moves.
        double w = 2 * Math.PI * f / Rate, r = 0.995;
        double x = rng.NextDouble() * 2 - 1;
        double y = x * 0.05 + 2 * r * Math.Cos(w) * y1 - r * r * y2;
        // The older output must be saved before the newer one is overwritten.
        y2 = y1; y1 = y;
        s[i] = (float)(y + 0.12 * Math.Sin(2 * Math.PI * f * t));
    }
    return SeamlessLoop(s, Rate / 15);
}

// A sine that drops in pitch with a short burst of noise on top. It is a clip of its own as
// "landing" and a layer in DoorMove and Crash, so a change here is heard in all of them.
float[] Thump(double length, double baseHz, double noiseShare)
{
    var s = new float[(int)(Rate * length)];
    var rng = new Random(17);
    double lp = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        // Starts 90 Hz above baseHz and sinks towards it: 145 Hz down to 55 Hz for "landing".
        double f = baseHz + 90 * Math.Exp(-t * 25);
        lp += 0.15 * ((rng.NextDouble() * 2 - 1) - lp);
        double env = Math.Exp(-t * 9);
        // The noise has a second, faster decay on top of env, so it marks the hit while the sine
        // carries the rest.
        s[i] = (float)(env * (Math.Sin(2 * Math.PI * f * t) + noiseShare * lp * Math.Exp(-t * 30) * 3));
    }
    return s;
}

float[] Crash()
{
    var s = new float[(int)(Rate * 1.1)];
    // The thump goes in first, and the loop below adds to the samples with += to keep it.
    Mix(s, Thump(0.6, 48, 0.8), 0, 1.0);
    var rng = new Random(19);
    double lp = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        lp += 0.6 * ((rng.NextDouble() * 2 - 1) - lp);
        double rattle = 0;
        // Higher partials die faster: the decay rate is about 6.3 at 523 Hz and 10 at 2011 Hz.
        // Adding f to the phase keeps the four sines from starting together.
        foreach (var f in new[] { 523.0, 811.0, 1297.0, 2011.0 }) rattle += Math.Sin(2 * Math.PI * f * t + f) * Math.Exp(-t * (5 + f / 400));
        s[i] += (float)(0.7 * lp * Math.Exp(-t * 7) + 0.12 * rattle);
    }
    return s;
}

float[] HelicopterLoop()
{
    // blade slap at 18 a second over a turbine's whine; whole cycles in two seconds, so it loops cleanly
    var s = new float[Rate * 2];
    var rng = new Random(43);
    double lp = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        lp += 0.25 * ((rng.NextDouble() * 2 - 1) - lp);
        double phase = (t * 18.0) % 1.0;
        // phase wraps 18 times a second, and each wrap starts a new slap of noise and a 70 Hz
        // tone, which fades to e^-9 before the next.
        double slap = Math.Exp(-phase * 9) * (0.8 * lp + 0.5 * Math.Sin(2 * Math.PI * 70 * t));
        double whine = 0.08 * Math.Sin(2 * Math.PI * 1450 * t) + 0.05 * Math.Sin(2 * Math.PI * 2900 * t);
        s[i] = (float)(slap + whine + 0.15 * lp);
    }
    return SeamlessLoop(s, Rate / 20);
}

// The envelope ends at e^-7.2, under 0.001, so the clip needs no fade.
float[] Footstep()
{
    var s = new float[(int)(Rate * 0.16)];
    var rng = new Random(23);
    double lp = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        lp += 0.3 * ((rng.NextDouble() * 2 - 1) - lp);
        s[i] = (float)(Math.Exp(-t * 45) * (lp + 0.4 * Math.Sin(2 * Math.PI * 140 * t)));
    }
    return s;
}

float[] CarHum()
{
    var s = new float[Rate * 2];
    var rng = new Random(29);
    double lp = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        lp += 0.05 * ((rng.NextDouble() * 2 - 1) - lp);
        // The low-pass factor of 0.05 leaves little of the noise, so lp is scaled up by 2 to sit
        // beside the two tones.
        s[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 62 * t) + 0.25 * Math.Sin(2 * Math.PI * 124 * t + 1) + 2.0 * lp);
    }
    return SeamlessLoop(s, Rate / 20);
}

// Lays down the road noise over the whole clip first, then adds seven cars at random places. All
// draws come from one generator, so adding a draw anywhere moves every later car.
float[] FarTraffic(double seconds)
{
    // A low bed of distant road noise with cars swelling past now and then.
    var s = new float[(int)(Rate * seconds)];
    var rng = new Random(31);
    double lp = 0, lp2 = 0;
    for (int i = 0; i < s.Length; i++)
    {
        lp += 0.03 * ((rng.NextDouble() * 2 - 1) - lp);
        lp2 += 0.2 * (lp - lp2);
        s[i] = (float)(lp2 * 3);
    }
    for (int car = 0; car < 7; car++)
    {
        // A car starts at least 3 s before the end but may last up to 4 s, so the loop's bound on
        // s.Length cuts off a late one.
        double at = rng.NextDouble() * (seconds - 3), len = 2 + rng.NextDouble() * 2;
        double pitch = 70 + rng.NextDouble() * 50;
        int start = (int)(at * Rate);
        double n = 0;
        for (int i = 0; i < (int)(len * Rate) && start + i < s.Length; i++)
        {
            double t = (double)i / Rate, x = t / len;
            // A squared sine rises from zero and returns to it smoothly, so a car has no audible
            // start or stop.
            double env = Math.Sin(Math.PI * x) * Math.Sin(Math.PI * x);
            n += 0.1 * ((rng.NextDouble() * 2 - 1) - n);
            // The factor runs from 1.08 to 0.92 over the pass. As it is multiplied by t in the
            // sine, the heard pitch falls further, from 1.08 to 0.76 of pitch.
            double doppler = pitch * (1.08 - 0.16 * x);
            s[start + i] += (float)(env * (0.12 * Math.Sin(2 * Math.PI * doppler * t) + 0.8 * n));
        }
    }
    // A long fade of half a second, as a short one would be heard in a steady bed of noise. 16 s
    // become 15.5 s.
    return SeamlessLoop(s, Rate / 2);
}

float[] Birds(double seconds)
{
    var s = new float[(int)(Rate * seconds)];
    var rng = new Random(37);
    for (int call = 0; call < 22; call++)
    {
        // A call starts at least one second before the end. The longest, four chirps of 0.13 s
        // with gaps of 0.04 s, takes 0.64 s, so no call is cut off.
        int start = (int)(rng.NextDouble() * (seconds - 1) * Rate);
        int chirps = 1 + rng.Next(4);
        double f0 = 2600 + rng.NextDouble() * 1800;
        for (int c = 0; c < chirps; c++)
        {
            double len = 0.05 + rng.NextDouble() * 0.08;
            int at = start + (int)(c * (len + 0.04) * Rate);
            double phase = 0;
            for (int i = 0; i < (int)(len * Rate) && at + i < s.Length; i++)
            {
                double x = i / (len * Rate);
                // Within a chirp the pitch goes from f0 up to about 1.25 f0 in the middle and down
                // to 0.8 f0 at the end.
                double f = f0 * (1 + 0.35 * Math.Sin(Math.PI * x) - 0.2 * x);
                // The phase is summed sample by sample because f changes; it stays continuous and
                // the glide follows f exactly.
                phase += 2 * Math.PI * f / Rate;
                s[at + i] += (float)(0.3 * Math.Sin(Math.PI * x) * Math.Sin(phase));
            }
        }
    }
    return SeamlessLoop(s, Rate / 4);
}

float[] Crowd(double seconds)
{
    // Murmur: many overlapping "syllables" of noise shaped by two vowel-like resonances.
    var s = new float[(int)(Rate * seconds)];
    var rng = new Random(41);
    double[] formants = { 500, 700, 900, 1200, 1700, 2300 };
    for (int syl = 0; syl < 260; syl++)
    {
        int start = (int)(rng.NextDouble() * (seconds - 0.4) * Rate);
        double len = 0.12 + rng.NextDouble() * 0.22;
        // One resonance comes from the lower three formants and one from the upper three, so the
        // two never coincide.
        double f1 = formants[rng.Next(3)], f2 = formants[3 + rng.Next(3)];
        double pitch = 95 + rng.NextDouble() * 140;
        // The filter state and phase start from zero for each syllable, so nothing rings over from
        // the one before.
        double a1 = 0, b1 = 0, a2 = 0, b2 = 0, phase = 0;
        for (int i = 0; i < (int)(len * Rate) && start + i < s.Length; i++)
        {
            double x = i / (len * Rate);
            phase += pitch / Rate;
            double src = (phase % 1.0) < 0.5 ? 1 : -1;
            // The source is 60 % square wave at the voice's pitch and 40 % noise, which the two
            // resonances then shape.
            src = src * 0.6 + (rng.NextDouble() * 2 - 1) * 0.4;
            double y1 = Resonate(src, f1, ref a1, ref b1), y2 = Resonate(src, f2, ref a2, ref b2);
            s[start + i] += (float)(Math.Sin(Math.PI * x) * (y1 + 0.6 * y2) * 0.05);
        }
    }
    return SeamlessLoop(s, Rate / 4);
}

// A two-pole resonance at f. The caller owns the state: y1 and y2 are the last two outputs, start
// at zero, and need a separate pair for each resonance running at the same time. The input is
// scaled by 1 - r to hold the level down.
static double Resonate(double x, double f, ref double y1, ref double y2)
{
    double w = 2 * Math.PI * f / Rate, r = 0.97;
    double y = x * (1 - r) + 2 * r * Math.Cos(w) * y1 - r * r * y2;
    y2 = y1; y1 = y;
    return y;
}

// --- music -------------------------------------------------------------------------------------------

// Chords are written as semitones from A4 for the root; the quality picks the third and fifth.
Song MenuPiece() => new(104, new[]
{
    // bright, easy-going: intro, two verses, a bridge in the relative minor, a chorus, the verse again, an outro
    new Section("intro", Prog("C G Am F"), 1, Pad: true, Arp: true),
    new Section("verse", Prog("C G Am F"), 2, Pad: true, Lead: true, Bass: true, Seed: 1),
    new Section("verse2", Prog("C G F G"), 2, Pad: true, Lead: true, Bass: true, Drums: 1, Seed: 2),
    new Section("bridge", Prog("Am Em F C Dm Am F G"), 1, Pad: true, Arp: true, Bass: true, Seed: 3),
    new Section("chorus", Prog("F G Em Am F G C C"), 1, Pad: true, Lead: true, Arp: true, Bass: true, Drums: 2, Seed: 4),
    new Section("verse3", Prog("C G Am F"), 2, Lead: true, Bass: true, Drums: 1, Seed: 5),
    new Section("outro", Prog("F G C C"), 1, Pad: true, Arp: true),
}, Transpose: -12);

// 44 bars at 122 beats a minute, about 87 s, plus the 2.5 s tail that Render adds.
Song SelectionPiece() => new(122, new[]
{
    new Section("intro", Prog("Dm Bb F C"), 1, Arp: true, Bass: true),
    new Section("a", Prog("Dm Bb F C"), 2, Arp: true, Bass: true, Drums: 1, Lead: true, Seed: 11),
    new Section("b", Prog("Gm Dm Bb C"), 2, Pad: true, Bass: true, Drums: 2, Lead: true, Seed: 12),
    new Section("break", Prog("Bb C Dm Dm"), 1, Pad: true, Arp: true),
    new Section("a2", Prog("Dm Bb F C"), 2, Arp: true, Bass: true, Drums: 2, Lead: true, Seed: 13),
    new Section("c", Prog("Bb F C Dm Bb F C C"), 1, Pad: true, Bass: true, Drums: 2, Lead: true, Seed: 14),
    new Section("outro", Prog("Dm Bb F C"), 1, Arp: true, Bass: true, Drums: 1),
}, Transpose: -12);

// 88 bars at 128 beats a minute, 165 s before the tail. The sections "a" and "reprise" have the
// same seed and chords, so the melody comes back unchanged, with the arpeggio added.
Song LevelPiece() => new(128, new[]
{
    // driving music: five melodies, a break, a key change up a tone and a reprise, so a long route
    // hears nearly three minutes before any bar comes round again
    new Section("intro", Prog("Am F C G"), 2, Bass: true, Drums: 1),
    new Section("a", Prog("Am F C G"), 2, Bass: true, Drums: 2, Lead: true, Seed: 21),
    new Section("b", Prog("F G Em Am"), 2, Bass: true, Drums: 2, Lead: true, Arp: true, Seed: 22),
    new Section("c", Prog("Dm Am Bb G"), 2, Pad: true, Bass: true, Drums: 2, Lead: true, Seed: 23),
    new Section("break", Prog("F G Am Am"), 1, Pad: true, Arp: true),
    new Section("d", Prog("Am Em F G"), 2, Bass: true, Drums: 2, Lead: true, Arp: true, Seed: 24),
    new Section("e", Prog("C G Am F"), 2, Pad: true, Bass: true, Drums: 2, Lead: true, Seed: 25),
    new Section("up-a", Prog("Bm G D A"), 2, Bass: true, Drums: 2, Lead: true, Seed: 26),
    new Section("up-b", Prog("G A F#m Bm"), 2, Bass: true, Drums: 2, Lead: true, Arp: true, Seed: 27),
    new Section("down", Prog("Dm Am Bb G"), 1, Pad: true, Bass: true, Drums: 1, Seed: 28),
    new Section("reprise", Prog("Am F C G"), 2, Bass: true, Drums: 2, Lead: true, Arp: true, Seed: 21),
    new Section("outro", Prog("F G Am Am"), 2, Pad: true, Bass: true, Drums: 1),
}, Transpose: -12);

// Turns names such as "F#m Bb" into chords. A closing m means minor and is cut off, the letter
// gives semitones above A, and one b or # shifts it: F#m is 8 + 1 = 9 minor, Bb is 2 - 1 = 1
// major. Other suffixes are not read, and an unknown letter counts as A.
static Chord[] Prog(string names)
{
    var list = new List<Chord>();
    foreach (var n in names.Split(' ', StringSplitOptions.RemoveEmptyEntries))
    {
        bool minor = n.EndsWith('m');
        string root = minor ? n[..^1] : n;
        int semis = root[0] switch { 'C' => 3, 'D' => 5, 'E' => 7, 'F' => 8, 'G' => 10, 'A' => 0, 'B' => 2, _ => 0 };
        if (root.Length > 1 && root[1] == 'b') semis -= 1;
        if (root.Length > 1 && root[1] == '#') semis += 1;
        list.Add(new Chord(semis, minor));
    }
    return list.ToArray();
}

// Makes one buffer for the whole song and lets each voice add into it. The length is counted
// first, as chords times repeats at one bar of four beats per chord, with 2.5 s more for the
// closing chord. The last section must have at least one chord.
float[] Render(Song song)
{
    double beat = 60.0 / song.Bpm;
    int bars = 0;
    foreach (var sec in song.Sections) bars += sec.Chords.Length * sec.Repeats;
    double total = bars * 4 * beat + 2.5;
    var s = new float[(int)(total * Rate)];
    // Counts bars across all sections, unlike c and rep, and so gives the position in the song.
    int bar = 0;
    foreach (var sec in song.Sections)
    {
        // One generator per section serves the motif first and then the lead's variations and
        // rests, so the order of the draws is part of the tune. Sections with the same Seed get
        // the same motif.
        var rng = new Random(sec.Seed * 7919 + 3);
        // a two-bar motif per section, varied on every repeat
        var motif = new int[8];
        // The upper limit is exclusive, so the steps lie between -2 and 4.
        for (int i = 0; i < motif.Length; i++) motif[i] = rng.Next(-2, 5);
        for (int rep = 0; rep < sec.Repeats; rep++)
            for (int c = 0; c < sec.Chords.Length; c++, bar++)
            {
                var ch = sec.Chords[c];
                int root = ch.Root + song.Transpose;
                int third = ch.Minor ? 3 : 4;
                // Worked out from the bar number and not added up bar by bar, so rounding cannot
                // build up. At 128 beats a minute a bar is 41343.75 samples.
                int barStart = (int)(bar * 4 * beat * Rate);
                if (sec.Pad)
                    foreach (var iv in new[] { 0, third, 7, 12 })
                        AddPad(s, barStart, Hz(root + iv), 4 * beat + 0.05, 0.045, attack: 0.25);
                if (sec.Bass)
                    for (int b = 0; b < 4; b++)
                    {
                        // With fuller drums the fourth beat goes up a fifth, which leads into the
                        // next bar.
                        int note = root - 12 + (b == 3 && sec.Drums > 1 ? 7 : 0);
                        AddBass(s, barStart + (int)(b * beat * Rate), Hz(note), beat * 0.9, 0.32);
                        if (sec.Drums > 1) AddBass(s, barStart + (int)((b + 0.5) * beat * Rate), Hz(note + 12), beat * 0.4, 0.12);
                    }
                if (sec.Arp)
                {
                    // Eight half-beat notes up and down the chord. Each rings for a whole beat, so
                    // neighbours overlap.
                    int[] arp = { 0, third, 7, 12, 7, third, 0, 7 };
                    for (int k = 0; k < 8; k++)
                        AddPluck(s, barStart + (int)(k * beat / 2 * Rate), Hz(root + 12 + arp[k]), beat, 0.16, 0.994);
                }
                if (sec.Lead)
                {
                    // the motif walks the chord's scale tones; every other repeat it is bent a little
                    int[] scale = ch.Minor ? new[] { 0, 2, 3, 5, 7, 8, 10, 12, 14, 15 } : new[] { 0, 2, 4, 5, 7, 9, 11, 12, 14, 16 };
                    // Chords at even places take the first four steps of the motif and those at
                    // odd places the last four, which makes it two bars long.
                    int half = (c % 2) * 4;
                    for (int k = 0; k < 4; k++)
                    {
                        // Adding 2 moves the motif's -2 to 4 onto scale indexes 0 to 6.
                        int deg = motif[half + k] + 2;
                        // Only odd repeats change, and only in the bar's last note, by -1, 0 or 1.
                        if (rep % 2 == 1 && k == 3) deg += rng.Next(-1, 2);
                        // Integer division drops an odd index to the even one below: 5 becomes 4,
                        // which is the fifth in both scales.
                        if (k == 0) deg = (deg / 2) * 2; // land on chord tones at the downbeat
                        // A lowest step of 0 bent by -1 would be outside the scale, so it is held
                        // at 0.
                        deg = Math.Clamp(deg, 0, scale.Length - 1);
                        // The number is drawn before k is tested, so the downbeat uses up a draw
                        // too although it never rests. Swapping the two conditions would change
                        // the melodies.
                        bool rest = rng.NextDouble() < 0.12 && k != 0;
                        if (rest) continue;
                        // The last note of every second bar is held for 1.9 beats and so rings
                        // over into the next bar; the others stop just short of a beat.
                        double len = (k == 3 && c % 2 == 1) ? beat * 1.9 : beat * 0.95;
                        AddPluck(s, barStart + (int)(k * beat * Rate), Hz(root + 12 + scale[deg]), len + 0.4, 0.3, 0.997);
                        AddSquare(s, barStart + (int)(k * beat * Rate), Hz(root + 12 + scale[deg]), len, 0.03, decay: 3);
                    }
                }
                if (sec.Drums > 0)
                    for (int b = 0; b < 4; b++)
                    {
                        int at = barStart + (int)(b * beat * Rate);
                        // Beats one and three have a strong kick. Level 2 drums add a softer one
                        // on two and four, under the snare.
                        if (b % 2 == 0 || sec.Drums > 1) AddKick(s, at, b % 2 == 0 ? 0.7 : 0.4);
                        if (b % 2 == 1) AddSnare(s, at, 0.35);
                        // Level 2 plays two hats to a beat, the second one quieter; level 1 plays
                        // only the first.
                        for (int h = 0; h < (sec.Drums > 1 ? 2 : 1); h++)
                            AddHat(s, at + (int)(h * beat / 2 * Rate), h == 0 ? 0.12 : 0.08);
                    }
            }
    }
    // a last chord to close
    var lastChord = song.Sections[^1].Chords[^1];
    // The closing triad starts where the last bar ends and lasts 2.4 s, within the tail reserved
    // above.
    foreach (var iv in new[] { 0, lastChord.Minor ? 3 : 4, 7 })
        AddPad(s, (int)(bars * 4 * beat * Rate), Hz(lastChord.Root + song.Transpose + iv), 2.4, 0.05, attack: 0.02);
    return s;
}

// --- voices ------------------------------------------------------------------------------------------

void AddPluck(float[] s, int at, double f, double dur, double amp, double sustain)
{
    // a plucked string: a delay line of noise, averaged as it goes round
    int period = Math.Max(2, (int)Math.Round(Rate / f));
    // The line's length sets the pitch, in whole samples: for A4, 22050 / 440 is 50.1 and gives
    // 50. The minimum of 2 above keeps the two samples averaged below distinct.
    var line = new double[period];
    // The seed comes from pitch and position, so a note sounds the same on each run without all
    // plucks sharing one noise.
    var rng = new Random((int)(f * 100) ^ at);
    for (int i = 0; i < period; i++) line[i] = rng.NextDouble() * 2 - 1;
    int n = (int)(dur * Rate);
    int p = 0;
    for (int i = 0; i < n && at + i < s.Length; i++)
    {
        int q = (p + 1) % period;
        double v = line[p];
        // Averaging neighbours wears down the high overtones first, and sustain below 1 takes a
        // little more on each pass, so a value nearer 1 rings longer.
        line[p] = sustain * 0.5 * (line[p] + line[q]);
        p = q;
        // The string may still be sounding when dur ends, so the last 200 samples, about 9 ms, go
        // down in a straight line to avoid a click.
        double fade = i > n - 200 ? (n - i) / 200.0 : 1;
        s[at + i] += (float)(amp * v * fade);
    }
}

void AddBell(float[] s, int at, double f, double dur, double amp)
{
    int n = (int)(dur * Rate);
    for (int i = 0; i < n && at + i < s.Length; i++)
    {
        double t = (double)i / Rate;
        // Modulates the phase at 3.5 times the pitch, which gives overtones that are not whole
        // multiples, as in a bell. Its depth decays faster than the tone, so the strike is bright
        // and the tail nearly a pure sine.
        double mod = 1.4 * Math.Exp(-t * 6) * Math.Sin(2 * Math.PI * f * 3.5 * t);
        double v = Math.Sin(2 * Math.PI * f * t + mod) * Math.Exp(-t * 3.2) * Math.Min(1, t * 400);
        s[at + i] += (float)(amp * v);
    }
}

void AddPad(float[] s, int at, double f, double dur, double amp, double attack)
{
    // three detuned saws, softened by a one-pole filter
    int n = (int)(dur * Rate);
    // The three saws start a third of a cycle apart, so they do not all jump at once.
    double lp = 0, p1 = 0, p2 = 0.33, p3 = 0.66;
    for (int i = 0; i < n && at + i < s.Length; i++)
    {
        double t = (double)i / Rate;
        p1 = (p1 + f * 0.997 / Rate) % 1; p2 = (p2 + f / Rate) % 1; p3 = (p3 + f * 1.004 / Rate) % 1;
        // The three phases add up to between 0 and 3, which this maps to the range -1 to 1.
        double saw = (p1 + p2 + p3) / 1.5 - 1;
        lp += 0.08 * (saw - lp);
        // Rises over attack and falls over the last 0.2 s. attack must be above zero, as 0 / 0 at
        // the first sample would put a NaN into the buffer.
        double env = Math.Min(1, t / attack) * Math.Min(1, (dur - t) / 0.2);
        s[at + i] += (float)(amp * lp * env);
    }
}

// decay is the rate of the exponential, so a larger value makes a shorter note: FailSting uses 5
// for the passing notes and 1.2 for the last.
void AddSquare(float[] s, int at, double f, double dur, double amp, double decay)
{
    int n = (int)(dur * Rate);
    double lp = 0;
    for (int i = 0; i < n && at + i < s.Length; i++)
    {
        double t = (double)i / Rate;
        double sq = Math.Sin(2 * Math.PI * f * t) >= 0 ? 1 : -1;
        lp += 0.2 * (sq - lp);
        // 3 ms of rise and 20 ms of release take the clicks off the note's ends.
        double env = Math.Min(1, t * 300) * Math.Exp(-t * decay) * Math.Min(1, (dur - t) * 50);
        s[at + i] += (float)(amp * lp * env);
    }
}

void AddBass(float[] s, int at, double f, double dur, double amp)
{
    int n = (int)(dur * Rate);
    for (int i = 0; i < n && at + i < s.Length; i++)
    {
        double t = (double)i / Rate;
        double v = Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(4 * Math.PI * f * t);
        // Tanh flattens the peaks, which holds the value within -1 to 1 and adds overtones to the
        // plain sine.
        v = Math.Tanh(1.5 * v);
        double env = Math.Min(1, t * 200) * Math.Exp(-t * 2.5) * Math.Min(1, (dur - t) * 60);
        s[at + i] += (float)(amp * v * env);
    }
}

void AddKick(float[] s, int at, double amp)
{
    int n = (int)(0.3 * Rate);
    double phase = 0;
    for (int i = 0; i < n && at + i < s.Length; i++)
    {
        double t = (double)i / Rate;
        // The pitch drops from 158 Hz towards 48 Hz. It is summed into phase, as in Birds, so the
        // drop has no jumps.
        phase += 2 * Math.PI * (48 + 110 * Math.Exp(-t * 35)) / Rate;
        s[at + i] += (float)(amp * Math.Sin(phase) * Math.Exp(-t * 12));
    }
}

void AddSnare(float[] s, int at, double amp)
{
    int n = (int)(0.2 * Rate);
    // Seeding by position gives each snare hit its own noise, the same on every run.
    var rng = new Random(at);
    double hp = 0, prev = 0;
    for (int i = 0; i < n && at + i < s.Length; i++)
    {
        double t = (double)i / Rate;
        double x = rng.NextDouble() * 2 - 1;
        // A one-pole high-pass: it reacts to the change from the last noise sample, so the low
        // part drops out. prev must be updated after it is used.
        hp = 0.7 * (hp + x - prev); prev = x;
        s[at + i] += (float)(amp * (hp * Math.Exp(-t * 22) + 0.5 * Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t * 30)));
    }
}

void AddHat(float[] s, int at, double amp)
{
    int n = (int)(0.06 * Rate);
    // Offset by one from the snare's seed, since a hat and a snare can start on the same sample
    // and would otherwise share their noise.
    var rng = new Random(at + 1);
    double prev = 0, hp = 0;
    for (int i = 0; i < n && at + i < s.Length; i++)
    {
        double t = (double)i / Rate;
        double x = rng.NextDouble() * 2 - 1;
        hp = 0.5 * (hp + x - prev); prev = x;
        s[at + i] += (float)(amp * hp * Math.Exp(-t * 70));
    }
}

static void Mix(float[] into, float[] what, int at, double gain)
{
    // Adds to what is there, and drops whatever would run past the end of the target.
    for (int i = 0; i < what.Length && at + i < into.Length; i++) into[at + i] += (float)(what[i] * gain);
}

/// <summary>Cross-fades the last <paramref name="fade"/> samples into the first, so the clip loops without a click.</summary>
static float[] SeamlessLoop(float[] s, int fade)
{
    // The result is shorter by the fade, and the clip must be at least twice as long as the fade,
    // since the loop below writes that many samples into it.
    var o = new float[s.Length - fade];
    Array.Copy(s, o, o.Length);
    for (int i = 0; i < fade; i++)
    {
        double k = (double)i / fade;
        // At i = 0 this is wholly the sample that followed the result's last one, so playing on
        // from end to start continues the old signal. By the end of the fade it has passed over to
        // the clip's own beginning.
        o[i] = (float)(s[o.Length + i] * (1 - k) + s[i] * k);
    }
    return o;
}

// --- loudness and files ------------------------------------------------------------------------------

/// <summary>Gain to a gated RMS of the target, then a soft limit of the peaks to the ceiling.</summary>
static float[] Level(float[] s, bool oneShot)
{
    // 1102 samples, about 50 ms. A last window that is not full is left out.
    int win = Rate / 20;
    var rms = new List<double>();
    for (int i = 0; i + win <= s.Length; i += win)
    {
        double sum = 0;
        for (int j = i; j < i + win; j++) sum += s[j] * (double)s[j];
        rms.Add(Math.Sqrt(sum / win));
    }
    // A clip shorter than one window has no level to measure; the zero added here lets Max work,
    // and the clip then gets the gain for a level of 1.
    if (rms.Count == 0) rms.Add(0);
    double loudest = rms.Max();
    double gate = loudest * Math.Pow(10, -30 / 20.0);
    double sumSq = 0; int count = 0;
    // The gate is about 0.032 of the loudest window, so pauses and tails do not pull the average
    // down. The test r > 0 matters for a silent clip, whose gate is 0 as well.
    foreach (var r in rms) if (r >= gate && r > 0) { sumSq += r * r; count++; }
    double gated = count > 0 ? Math.Sqrt(sumSq / count) : 1;
    // The lower bound keeps the division from blowing up on an almost silent clip.
    double gain = Math.Pow(10, TargetRmsDb / 20.0) / Math.Max(gated, 1e-9);
    double ceiling = Math.Pow(10, PeakCeilingDb / 20.0);
    var o = new float[s.Length];
    for (int i = 0; i < s.Length; i++)
    {
        double v = s[i] * gain;
        // soft knee from 70 % of the ceiling up, never past it
        double a = Math.Abs(v), knee = ceiling * 0.7;
        // Tanh starts with slope 1, so the curve joins the straight part without a corner. With a
        // ceiling of 0.891 and a knee of 0.624, a peak of 1.0 comes out at about 0.861.
        if (a > knee) a = knee + (ceiling - knee) * Math.Tanh((a - knee) / (ceiling - knee));
        o[i] = (float)(Math.Sign(v) * a);
    }
    return o;
}

static short[] Pcm(float[] s)
{
    var o = new short[s.Length];
    // Rounds to the nearest step and clamps first, as a cast of a value out of range would not
    // give the nearest sample. Level's ceiling keeps peaks near 29204.
    for (int i = 0; i < s.Length; i++) o[i] = (short)Math.Clamp(Math.Round(s[i] * 32767.0), -32768, 32767);
    return o;
}

// Levels the clip and writes it as a WAV file, replacing one that exists. loop only adds a word to
// the printed line; the looping itself was prepared by SeamlessLoop.
void Write(string name, float[] samples, bool oneShot = false, bool loop = false)
{
    var pcm = Pcm(Level(samples, oneShot));
    var path = Path.Combine(outDir, name + ".wav");
    using var f = File.Create(path);
    using var w = new BinaryWriter(f, Encoding.ASCII);
    int data = pcm.Length * 2;
    // The RIFF size leaves out its own first 8 bytes, so it is the 44-byte header less 8, plus the
    // data.
    w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + data); w.Write(Encoding.ASCII.GetBytes("WAVE"));
    // A 16-byte format block: plain PCM, one channel. The casts to short matter, as BinaryWriter
    // writes as many bytes as the argument's type has.
    w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1);
    // Sample rate, bytes per second, bytes per sample and bits per sample; these must change
    // together with the sample type.
    w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
    w.Write(Encoding.ASCII.GetBytes("data")); w.Write(data);
    foreach (var v in pcm) w.Write(v);
    Console.WriteLine($"{path}: {pcm.Length / (double)Rate:0.00} s{(loop ? ", loop" : "")}");
}

void WriteMusic(string name, Song song)
{
    var pcm = Pcm(Level(Render(song), oneShot: false));
    var old = Path.Combine(outDir, name + ".wav");
    // Removes a WAV of the same piece, so that the folder holds one version of it under this name.
    if (File.Exists(old)) File.Delete(old);
    var path = Path.Combine(outDir, name + ".qoa");
    File.WriteAllBytes(path, Qoa.Encode(pcm, Rate));
    // for checking the encoder against a decoder: the same piece as plain PCM
    if (Environment.GetEnvironmentVariable("SOUNDS_PCM_COPY") is { Length: > 0 } copyDir)
        File.WriteAllBytes(Path.Combine(copyDir, name + ".pcm"), MemoryMarshalBytes(pcm));
    Console.WriteLine($"{path}: {pcm.Length / (double)Rate:0.0} s, {song.Sections.Length} sections");
}

static byte[] MemoryMarshalBytes(short[] pcm)
{
    var b = new byte[pcm.Length * 2];
    // BlockCopy counts in bytes, not elements, and keeps the machine's own byte order.
    Buffer.BlockCopy(pcm, 0, b, 0, b.Length);
    return b;
}

/// <summary>
/// Root is in semitones from A4, before the song's Transpose is added.
/// </summary>
record Chord(int Root, bool Minor);
/// <summary>
/// Each chord lasts one bar, and the whole list is played Repeats times. Drums is a level: 0 is
/// none, 1 a light beat, and 2 adds kicks, hats and a busier bass.
/// </summary>
record Section(string Name, Chord[] Chords, int Repeats, bool Pad = false, bool Lead = false, bool Arp = false, bool Bass = false, int Drums = 0, int Seed = 0);
record Song(int Bpm, Section[] Sections, int Transpose = 0);

/// <summary>
/// Encoder for QOA, a lossy format of 20-sample slices, each a 4-bit scale and twenty 3-bit residuals
/// after a four-tap sign-sign LMS predictor; 3.2 bits a sample. Mono only, which is all we write.
/// </summary>
static class Qoa
{
    /// <summary>
    /// A full frame holds 256 * 20 = 5120 samples.
    /// </summary>
    const int SliceLen = 20, SlicesPerFrame = 256, FrameLen = SliceLen * SlicesPerFrame;
    /// <summary>
    /// Indexed by the scaled residual plus 8, so -8 to 8 covers the 17 entries. Even codes stand
    /// for positive values and odd ones for negative: 3 gives code 2, and -3 gives code 3.
    /// </summary>
    static readonly int[] QuantTab = { 7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6 };
    static readonly int[] ScaleTab = { 1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048 };
    static readonly double[] DequantShape = { 0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7 };

    /// <summary>
    /// Turns a code back into a residual. Halves round away from zero so that both signs match:
    /// scale 7 with code 2 is 17.5 and gives 18, and code 3 gives -18.
    /// </summary>
    static int Dequant(int sf, int q) => (int)Math.Round(ScaleTab[sf] * DequantShape[q], MidpointRounding.AwayFromZero);
    /// <summary>
    /// 65536 divided by the scale, rounded up, so that Div can multiply and shift: scale 7 gives
    /// 9363.
    /// </summary>
    static int Reciprocal(int sf) => ((1 << 16) + ScaleTab[sf] - 1) / ScaleTab[sf];

    static int Div(int v, int sf)
    {
        int n = (v * Reciprocal(sf) + (1 << 15)) >> 16;
        // Changes only a nonzero value that was rounded to 0. With scale 7, v = 3 gives n = 0 and
        // becomes 1, and v = -3 becomes -1.
        return n + (Math.Sign(v) - Math.Sign(n)); // round away from zero
    }

    /// <summary>
    /// Encodes frame by frame. For each slice it tries all 16 scales and keeps the one with the
    /// least error. The predictor's history and weights carry on from slice to slice and across
    /// frames, exactly as a decoder will rebuild them.
    /// </summary>
    public static byte[] Encode(short[] samples, int rate)
    {
        var o = new MemoryStream();
        // Writes the highest byte first, the order the format uses.
        void U64(ulong v) { for (int b = 7; b >= 0; b--) o.WriteByte((byte)(v >> (b * 8))); }
        U64((0x716f6166UL << 32) | (uint)samples.Length);
        var hist = new int[] { 0, 0, 0, 0 };
        // After the shift by 13 these weights are -1 and 2 on the two newest samples, so the first
        // guess continues a straight line: 100, 110 predicts 120.
        var weights = new int[] { 0, 0, -(1 << 13), 1 << 14 };
        for (int fs = 0; fs < samples.Length; fs += FrameLen)
        {
            int flen = Math.Min(FrameLen, samples.Length - fs);
            // Rounds up, so a last frame of 21 samples takes two slices.
            int slices = (flen + SliceLen - 1) / SliceLen;
            // 8 bytes of header, 16 of predictor state and 8 for each slice; 2072 for a full
            // frame.
            int fsize = 8 + 16 + 8 * slices;
            U64((1UL << 56) | ((ulong)(uint)rate << 32) | ((ulong)(uint)flen << 16) | (uint)fsize);
            ulong h = 0, w = 0;
            // Each frame starts with the state as it stands, so decoding can begin at any frame.
            // The cast to ushort stops a negative value's sign bits from spilling over the values
            // packed before it.
            for (int i = 0; i < 4; i++) { h = (h << 16) | (ushort)(short)hist[i]; w = (w << 16) | (ushort)(short)weights[i]; }
            U64(h); U64(w);
            for (int ss = 0; ss < flen; ss += SliceLen)
            {
                int slen = Math.Min(SliceLen, flen - ss);
                ulong bestSlice = 0, bestErr = ulong.MaxValue;
                int[] bestH = hist, bestW = weights;
                for (int sf = 0; sf < 16; sf++)
                {
                    // Each scale is tried on copies, because a trial changes both arrays and the
                    // next one must start from the same state.
                    var lh = (int[])hist.Clone();
                    var lw = (int[])weights.Clone();
                    // The scale goes in first and is pushed up 3 bits by each code: 4 + 20 * 3
                    // fills the 64 bits.
                    ulong slice = (ulong)sf, err = 0;
                    for (int si = 0; si < slen; si++)
                    {
                        int sample = samples[fs + ss + si];
                        int pred = (lw[0] * lh[0] + lw[1] * lh[1] + lw[2] * lh[2] + lw[3] * lh[3]) >> 13;
                        int resid = sample - pred;
                        int scaled = Math.Clamp(Div(resid, sf), -8, 8);
                        int q = QuantTab[scaled + 8];
                        int deq = Dequant(sf, q);
                        // The sample as a decoder will hear it. Predicting from this and not from
                        // the input keeps the two in step, so coding errors do not pile up.
                        int recon = Math.Clamp(pred + deq, -32768, 32767);
                        long e = sample - recon;
                        // Adds to the error once the weights grow large, which steers the choice
                        // of scale away from states that might not fit the 16 bits stored per
                        // weight.
                        long penalty = Math.Max(0, (((long)lw[0] * lw[0] + (long)lw[1] * lw[1] + (long)lw[2] * lw[2] + (long)lw[3] * lw[3]) >> 18) - 0x8ff);
                        err += (ulong)(e * e + penalty * penalty);
                        // The error can only grow, so this scale has lost. Its half-built slice is
                        // dropped by the comparison after the loop, and on a tie the lower scale
                        // stays.
                        if (err >= bestErr) break;
                        int delta = deq >> 4;
                        // Moves each weight by the residual's step, up or down by the sign of its
                        // history sample. This must come before the history shifts, as it refers
                        // to the samples behind this prediction.
                        for (int i = 0; i < 4; i++) lw[i] += lh[i] < 0 ? -delta : delta;
                        lh[0] = lh[1]; lh[1] = lh[2]; lh[2] = lh[3]; lh[3] = recon;
                        slice = (slice << 3) | (uint)q;
                    }
                    if (err < bestErr) { bestErr = err; bestSlice = slice; bestH = lh; bestW = lw; }
                }
                hist = bestH; weights = bestW;
                // A short last slice is moved up so that its scale still sits in the top 4 bits: 5
                // samples use 19 bits and are shifted by 45.
                bestSlice <<= (SliceLen - slen) * 3;
                U64(bestSlice);
            }
        }
        return o.ToArray();
    }
}
