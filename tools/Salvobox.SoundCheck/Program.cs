using Salvobox.Desktop.Audio;
using Salvobox.Game.Content;

// Renders every clip as the game makes it and prints its loudness and peak against its category's target, then
// the music loops' loudness, then plays a few busy moments through the game's own mixer. Exits 1 when a clip is off its target or its peak is
// too high, so it can guard a change to a recipe.
const int rate = Mixer.SampleRate;
bool ok = true;
Console.WriteLine($"{"clip",-14}{"category",-10}{"target",8}{"LUFS",8}{"peak dBFS",11}{"2-5 kHz",9}{"centroid",10}");
foreach (string clip in SoundSynth.Clips)
{
    var s = LoudnessMeter.ToFloat(SoundSynth.Synthesize(clip, rate));
    var spectrum = new FrequencyMeter(s, rate);
    double loudness = LoudnessMeter.LoudestWindow(s, rate);
    double peak = LoudnessMeter.PeakDb(s);
    double target = SoundPlan.Target(SoundPlan.Clips[clip].Category);
    bool fits = Math.Abs(loudness - target) <= SoundPlan.Tolerance && peak < SoundPlan.PeakCeiling;
    ok &= fits;
    Console.WriteLine($"{clip,-14}{SoundPlan.Clips[clip].Category,-10}{target,8:F1}{loudness,8:F1}{peak,11:F2}{spectrum.BandShare(2000, 5000) * 100,8:F1}%{spectrum.Centroid(),9:F0}{(fits ? "" : "  OFF TARGET")}");
}

// The loops: how loud they are as a whole (the target) and at their loudest 100 ms (against the effects'
// targets), their peak, how little lies above 4 kHz, the step at the loop point against the loop's own steps,
// and how long each takes to render (the cost of making it at start-up, beside the game loop).
Console.WriteLine();
Console.WriteLine($"{"loop",-14}{"seconds",8}{"target",8}{"LUFS",8}{"max 100ms",10}{"peak dBFS",11}{">4 kHz",8}{"seam",7}{"99% step",10}{"render ms",10}");
foreach (string track in MusicSynth.Tracks)
{
    var watch = System.Diagnostics.Stopwatch.StartNew();
    var loop = MusicSynth.Render(track, rate);
    double ms = watch.Elapsed.TotalMilliseconds;
    double integrated = LoudnessMeter.Integrated(loop, rate);
    double peak = LoudnessMeter.PeakDb(loop);
    var steps = new float[loop.Length - 1];
    for (int i = 0; i < steps.Length; i++)
    {
        steps[i] = Math.Abs(loop[i + 1] - loop[i]);
    }

    Array.Sort(steps);
    float seam = Math.Abs(loop[0] - loop[^1]);
    bool fits = Math.Abs(integrated - MusicSynth.TargetLufs) <= 0.5 && peak < SoundPlan.PeakCeiling && seam <= steps[(int)(0.99 * steps.Length)];
    ok &= fits;
    Console.WriteLine($"{track,-14}{(double)loop.Length / rate,8:F1}{MusicSynth.TargetLufs,8:F1}{integrated,8:F1}{LoudnessMeter.LoudestWindow(loop, rate),10:F1}{peak,11:F2}"
        + $"{new FrequencyMeter(loop, rate).BandShare(4000, rate / 2.0) * 100,7:F2}%{seam,7:F4}{steps[(int)(0.99 * steps.Length)],10:F4}{ms,10:F0}{(fits ? "" : "  OFF TARGET")}");
}

Console.WriteLine();
Console.WriteLine($"{"through the mixer",-34}{"LUFS",8}{"peak dBFS",11}{"voices",8}{"limiter dB",12}");
Show("one hit", m => m.Play(SoundNames.Hit), 1, 0);
Show("50 hits in one frame", m => m.Play(SoundNames.Hit), 50, 0);
Show("50 hits over 100 ms", m => m.Play(SoundNames.Hit), 50, 0.100);
Show("all eight clips at once", m => { foreach (string c in SoundSynth.Clips) { m.Play(c); } }, 1, 0);
return ok ? 0 : 1;

// Asks `count` times, spread evenly over `over` seconds in blocks of 2 ms, and reports the loudest 100 ms, the
// peak, the most voices of one clip at once and how far the limiter had to act.
static void Show(string name, Action<Mixer> ask, int count, double over)
{
    var mixer = Mixer.ForGame(rate);
    int block = rate / 500;
    var output = new float[rate * 2];
    int maxVoices = 0;
    int asked = 0;
    for (int start = 0; start + block <= output.Length; start += block)
    {
        double t = (double)start / rate;
        while (asked < count && (over == 0 || asked * over / count <= t))
        {
            ask(mixer);
            asked++;
        }

        mixer.Render(output.AsSpan(start, block));
    }

    for (int c = 0; c < SoundSynth.Clips.Count; c++)
    {
        maxVoices = Math.Max(maxVoices, mixer.Voices.MostSounding(c));
    }

    Console.WriteLine($"{name,-34}{LoudnessMeter.LoudestWindow(output, rate),8:F1}{LoudnessMeter.PeakDb(output),11:F2}{maxVoices,8}{LoudnessMeter.Decibels(mixer.LimiterLowestGain),12:F2}");
}
