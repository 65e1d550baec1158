// Writes the game's sound clips into content/sounds: `dotnet run tools/make-sounds.cs` from the repository root.
// Everything is synthesised here from sine, square and noise voices with simple envelopes, so the clips are
// our own and can be remade or tuned at will. 22050 Hz, mono, 16-bit WAV.
using System.Text;

const int Rate = 22050;
var outDir = Path.Combine(args.Length > 0 ? args[0] : ".", "content", "sounds");
Directory.CreateDirectory(outDir);

// Notes as semitones from A4 (440 Hz).
static double Hz(int semitone) => 440.0 * Math.Pow(2, semitone / 12.0);

Write("buttonclick", Click());
Write("click", Click());
Write("splash", Jingle(new[] { -9, -5, -2, 3 }, 0.16, 1.4));
Write("levelcomplete", Jingle(new[] { -9, -5, -2, 3, -2, 3, 7 }, 0.13, 2.0));
Write("levelfail", Jingle(new[] { 0, -4, -7, -12 }, 0.28, 1.8, square: true));
Write("menumusic", Loop(new[] { -9, -5, -2, -5, -7, -4, 0, -4, -12, -9, -5, -9, -10, -7, -3, -7 }, 110, bass: new[] { -21, -21, -19, -14 }));
Write("selectionmusic", Loop(new[] { -2, 0, 3, 0, -2, -5, -9, -5 }, 124, bass: new[] { -14, -17 }));
Write("gameplaymusic", Loop(new[] { -9, -9, -2, -9, -7, -7, 0, -7, -5, -5, 3, -5, -7, -4, 0, -4 }, 132, bass: new[] { -21, -19, -17, -19 }, drums: true));
Write("nitro", Nitro());
Write("engine", Engine());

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

float[] Jingle(int[] notes, double step, double length, bool square = false)
{
    var s = new float[(int)(Rate * length)];
    for (int n = 0; n < notes.Length; n++)
    {
        int start = (int)(n * step * Rate);
        double f = Hz(notes[n]);
        bool last = n == notes.Length - 1;
        double dur = last ? length - n * step : step * 1.6;
        for (int i = 0; i < (int)(dur * Rate) && start + i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double env = Math.Min(1, t * 200) * Math.Exp(-t * (last ? 2.2 : 6));
            double v = square ? Math.Sign(Math.Sin(2 * Math.PI * f * t)) * 0.35 : Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(4 * Math.PI * f * t);
            s[start + i] += (float)(0.45 * env * v);
        }
    }
    return s;
}

float[] Loop(int[] melody, int bpm, int[] bass, bool drums = false)
{
    // One bar per four melody notes; the loop length is whole beats so it repeats without a seam.
    double beat = 60.0 / bpm;
    int beats = melody.Length;
    var s = new float[(int)(beats * beat * Rate)];
    var rng = new Random(7);
    for (int b = 0; b < beats; b++)
    {
        int start = (int)(b * beat * Rate);
        double f = Hz(melody[b]);
        double fb = Hz(bass[(b / 4) % bass.Length]);
        for (int i = 0; i < (int)(beat * Rate) && start + i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double env = Math.Min(1, t * 150) * Math.Exp(-t * 3.5);
            double lead = Math.Sin(2 * Math.PI * f * t) + 0.25 * Math.Sin(6 * Math.PI * f * t);
            double low = 0.5 * Math.Sin(2 * Math.PI * fb * t) * Math.Exp(-t * 1.2);
            double v = 0.28 * env * lead + 0.22 * low;
            if (drums)
            {
                if (b % 2 == 0) v += 0.5 * Math.Sin(2 * Math.PI * (60 + 120 * Math.Exp(-t * 30)) * t) * Math.Exp(-t * 18);
                else v += 0.18 * (rng.NextDouble() * 2 - 1) * Math.Exp(-t * 35);
            }
            s[start + i] += (float)v;
        }
    }
    // Fade the last few milliseconds into the first so the loop point does not click.
    int fade = Rate / 200;
    for (int i = 0; i < fade; i++) s[s.Length - fade + i] *= 1f - (float)i / fade;
    return s;
}

float[] Nitro()
{
    var s = new float[Rate];
    var rng = new Random(3);
    double lp = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        lp += 0.25 * ((rng.NextDouble() * 2 - 1) - lp);
        double whine = 0.25 * Math.Sin(2 * Math.PI * (600 + 40 * Math.Sin(2 * Math.PI * 3 * t)) * t);
        s[i] = (float)(0.55 * lp + whine * 0.5);
    }
    return s;
}

float[] Engine()
{
    // A low, even idle: an exact number of cycles per second, so the one-second clip loops cleanly.
    var s = new float[Rate];
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        double v = 0.5 * Math.Sin(2 * Math.PI * 45 * t) + 0.25 * Math.Sin(2 * Math.PI * 90 * t + 0.5) + 0.12 * Math.Sign(Math.Sin(2 * Math.PI * 15 * t));
        s[i] = (float)(0.5 * v);
    }
    return s;
}

void Write(string name, float[] samples)
{
    float peak = 0;
    foreach (var v in samples) peak = Math.Max(peak, Math.Abs(v));
    float gain = peak > 0.9f ? 0.9f / peak : 1f;
    var path = Path.Combine(outDir, name + ".wav");
    using var f = File.Create(path);
    using var w = new BinaryWriter(f, Encoding.ASCII);
    int data = samples.Length * 2;
    w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + data); w.Write(Encoding.ASCII.GetBytes("WAVE"));
    w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1);
    w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
    w.Write(Encoding.ASCII.GetBytes("data")); w.Write(data);
    foreach (var v in samples) w.Write((short)Math.Clamp(v * gain * 32767f, -32768f, 32767f));
    Console.WriteLine($"{path}: {samples.Length / (double)Rate:0.00} s");
}
