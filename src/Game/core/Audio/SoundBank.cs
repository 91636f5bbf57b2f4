using Threematch.Engine;

namespace Threematch;

public enum SoundKind { Effect, Music }

/// <summary>One sound of the game: the name the code plays it by, and the function that shapes its samples.</summary>
public sealed record SoundDef(string name, SoundKind kind, Func<float[]> make);

/// <summary>
/// Every sound and music loop the game plays, made by code: the effects at start-up, each music loop when it
/// first plays. The names are the ones fixed in the game code; a new sound is one line in <see cref="Build"/>
/// plus the function that shapes it. Effects stay under two seconds and music loops between eight and twenty.
/// </summary>
public static class SoundBank
{
    public static readonly IReadOnlyList<SoundDef> Clips = Build();

    private static SoundDef[] Build()
    {
        var list = new List<SoundDef>
        {
            // ---- screens and windows
            Fx("button_click", ButtonClick),
            Fx("play_click", PlayClick),
            Fx("popup", Popup),
            Fx("coin", Coin),
            Fx("buy", Buy),
            Fx("star_c", StarReveal),
            Fx("5move_reminder", MoveReminder),
            // ---- the swap, shapes and cascades
            Fx("blockchange", SwapWhoosh),
            Fx("drop", Drop),
            Fx("4m", FourMatch),
            Fx("tm", Transform),
            Fx("5m", FiveMatch),
            Fx("shuffle", Shuffle),
            Fx("bonus_time", BonusTime),
            Fx("create_bonus", CreateBonus),
            // ---- abilities
            Fx("line", LineZap),
            Fx("bomb", Bomb),
            Fx("crossbomb", CrossBomb),
            Fx("line_ready", LineReady),
            Fx("swish", Swish),
            Fx("ch_2", RainbowChange),
            Fx("ghost_sound", Ghost),
            Fx("butterfly_ready", Butterfly),
            // ---- pieces
            Fx("spiral_destroy", SpiralDestroy),
            Fx("defense_destroy", DefenseDestroy),
            Fx("timebomb_destroy", TimeBombDestroy),
            Fx("timebomb_ticking", TimeBombTicking),
            Fx("timebomb_explode", TimeBombExplode),
            Fx("object_down", ObjectDown),
            Fx("bear_destroy", BearDestroy),
            Fx("bear_jump", BearJump),
            Fx("bear_goal", BearGoal),
            Fx("jellymon_eat", JellyMonEat),
            Fx("jellymon_jump", JellyMonJump),
            Fx("chameleon_changed", ChameleonChanged),
            Fx("mcolor", MagicColor),
            // ---- panels
            Fx("cage_destroy", CageDestroy),
            Fx("ice_crush", IceCrush),
            Fx("bread_destroy", BreadDestroy),
            Fx("w_crush", WaferCrush),
            Fx("icecream_removed", IceCreamRemoved),
            Fx("icecream_grows", IceCreamGrows),
            Fx("cracker_destroy", CrackerDestroy),
            Fx("cre_candy2", JewelAppear),
            Fx("bottle_destroy", BottleDestroy),
            // ---- the combo voice that goes with the combo caption
            Fx("compose_well_done", () => Speak(WellDone)),
            Fx("compose_perfect", () => Speak(Perfect)),
            Fx("compose_victory", () => Speak(Victory)),
            Fx("compose_fantastic", () => Speak(Fantastic)),
            Fx("compose_amazing", () => Speak(Amazing)),
            Fx("compose_follow me", () => Speak(FollowMe)),
            // ---- music
            Music("intro_bgm", TitleTheme),
            Music("play_bgm1", MatchThemeOne),
            Music("play_bgm2", MatchThemeTwo),
            Music("clear_bgm", ClearTheme),
        };
        // "combo" + 1..5: the match pop climbs the scale with the combo
        for (int n = 1; n <= ComboSteps; n++)
        {
            int step = n;
            list.Add(Fx("combo" + n, () => ComboPop(step)));
        }
        // "star" + 1..3: the result window's stars, each a brighter chime than the one before
        for (int n = 1; n <= 3; n++)
        {
            int step = n;
            list.Add(Fx("star" + n, () => StarChime(step)));
        }
        return list.ToArray();
    }

    /// <summary>The highest combo sound number the match plays.</summary>
    public const int ComboSteps = 5;

    private static SoundDef Fx(string name, Func<float[]> make) => new(name, SoundKind.Effect, make);
    private static SoundDef Music(string name, Func<float[]> make) => new(name, SoundKind.Music, make);

    /// <summary>The bank's sound of that name, or null.</summary>
    public static SoundDef? Find(string name)
    {
        foreach (var c in Clips) if (c.name == name) return c;
        return null;
    }

    /// <summary>
    /// Makes and registers every effect whose name is still free; safe to call again. Music loops take
    /// several times longer to make than all the effects together, so they are left for <see cref="Get"/>
    /// on their first play and start-up stays quick.
    /// </summary>
    public static void RegisterAll()
    {
        var seen = new HashSet<string>();
        foreach (var def in Clips)
        {
            if (!seen.Add(def.name))
            {
                Util.Debug.LogError("[SoundError] sound <" + def.name + "> is listed twice; the first one is kept");
                continue;
            }
            if (def.kind == SoundKind.Effect) Make(def);
        }
    }

    /// <summary>
    /// Like <see cref="RegisterAll"/>, but the clips are synthesised on worker threads while frames go on
    /// (behind the logo); they are registered when <see cref="CompleteBackground"/> runs or a clip is asked for.
    /// </summary>
    public static void RegisterAllInBackground()
    {
        CompleteBackground();
        var seen = new HashSet<string>();
        var todo = new List<SoundDef>();
        foreach (var def in Clips)
        {
            if (!seen.Add(def.name))
            {
                Util.Debug.LogError("[SoundError] sound <" + def.name + "> is listed twice; the first one is kept");
                continue;
            }
            if (def.kind == SoundKind.Effect && !AudioClips.Contains(def.name)) todo.Add(def);
        }
        // synthesis is pure arithmetic on each clip's own buffers
        _background = Task.Run(() =>
        {
            var clips = new AudioClip[todo.Count];
            Parallel.For(0, todo.Count, i => clips[i] = Synth.Clip(todo[i].name, todo[i].make()));
            return clips;
        });
    }

    /// <summary>
    /// Makes the named clips (music loops too) on a worker thread, registered like the effects made behind the
    /// logo (<see cref="CompleteBackground"/>, or when one is asked for).
    /// </summary>
    public static void SynthesiseInBackground(params string[] names)
    {
        CompleteBackground();
        var todo = new List<SoundDef>();
        foreach (var n in names)
            if (Find(n) is { } def && !AudioClips.Contains(def.name)) todo.Add(def);
        if (todo.Count == 0) return;
        _background = Task.Run(() =>
        {
            var clips = new AudioClip[todo.Count];
            for (int i = 0; i < todo.Count; i++) clips[i] = Synth.Clip(todo[i].name, todo[i].make());
            return clips;
        });
    }

    private static Task<AudioClip[]>? _background;

    /// <summary>True while clips are still being synthesised off the main thread.</summary>
    public static bool IsSynthesising => _background is { IsCompleted: false };

    /// <summary>Waits for the clips being synthesised in the background, if any, and registers them.</summary>
    public static void CompleteBackground()
    {
        var task = _background;
        if (task == null) return;
        _background = null;
        foreach (var clip in task.GetAwaiter().GetResult()) AudioClips.Register(clip);
    }

    /// <summary>The clip of that name: the registered one, else made from the bank now; null when neither has it.</summary>
    public static AudioClip? Get(string name)
    {
        if (_background != null) CompleteBackground();
        if (AudioClips.TryGet(name, out var clip)) return clip;
        var def = Find(name);
        return def == null ? null : Make(def);
    }

    private static AudioClip Make(SoundDef def)
    {
        if (AudioClips.TryGet(def.name, out var clip)) return clip;
        clip = Synth.Clip(def.name, def.make());
        AudioClips.Register(clip);
        return clip;
    }

    // =============================================================================================
    // screens and windows
    // =============================================================================================

    /// <summary>A dry tick: a high ping over a sliver of noise, gone in 30 ms.</summary>
    private static float[] ButtonClick()
    {
        var ping = Synth.Decay(Synth.Tone(Waveform.Sine, 1900f, 0.03f), 0.005f);
        var tick = Synth.Decay(Synth.HighPass(Synth.Noise(0.03f, seed: 7), 2500f), 0.0015f);
        var mix = Synth.Mix((ping, 0.8f), (tick, 0.6f));
        return Synth.Normalize(Synth.Fade(mix, 0.0005f, 0.004f), 0.7f);
    }

    /// <summary>The go button: a bright two-step blip upward (C6 then G6), rounder and longer than the click.</summary>
    private static float[] PlayClick()
    {
        var mix = Synth.Silence(0.16f);
        var lo = Synth.Adsr(Synth.Tone(Waveform.Triangle, 1046.5f, 0.05f), 0.002f, 0.01f, 0.8f, 0.02f);
        var hi = Synth.Decay(Synth.Tone(Waveform.Triangle, 1568f, 0.11f), 0.035f);
        Place(mix, lo, 0f);
        Place(mix, hi, 0.045f);
        Place(mix, Synth.Decay(Synth.HighPass(Synth.Noise(0.01f, seed: 11), 3000f), 0.002f), 0f, 0.4f);
        var echo = (float[])mix.Clone();
        Array.Resize(ref mix, At(0.26f));
        Place(mix, echo, 0.09f, 0.35f); // a quieter repeat gives it its "blip-blip"
        return Done(mix, 0.75f);
    }

    /// <summary>A window opening or closing: a round bubble gliding up, with a smaller bubble just after.</summary>
    private static float[] Popup()
    {
        var big = Synth.Sweep(Waveform.Sine, 260f, 1300f, 0.075f);
        Synth.Adsr(big, 0.002f, 0.02f, 0.7f, 0.05f);
        var small = Synth.Sweep(Waveform.Sine, 600f, 1900f, 0.05f);
        Synth.Adsr(small, 0.002f, 0.01f, 0.6f, 0.035f);
        var mix = Place(Synth.Silence(0.14f), big, 0f);
        Place(mix, small, 0.045f, 0.45f);
        Synth.LowPass(mix, 5000f);
        return Done(mix, 0.85f);
    }

    /// <summary>The classic coin: a short B5 then a ringing E6, on a soft square.</summary>
    private static float[] Coin()
    {
        var mix = Synth.Silence(0.42f);
        var a = Synth.LowPass(Synth.Tone(Waveform.Square, 987.8f, 0.07f, duty: 0.25f), 4000f);
        Synth.Fade(a, 0.001f, 0.005f);
        var b = Synth.LowPass(Synth.Decay(Synth.Tone(Waveform.Square, 1318.5f, 0.35f, duty: 0.25f), 0.12f), 4000f);
        Place(mix, a, 0f);
        Place(mix, b, 0.07f);
        return Done(mix, 0.7f, 0.03f);
    }

    /// <summary>A till: a dull drawer knock, a noisy "ka" and a bright bell chord, "ka-ching".</summary>
    private static float[] Buy()
    {
        var mix = Synth.Silence(0.8f);
        var knock = Synth.Decay(Synth.Sweep(Waveform.Sine, 220f, 110f, 0.08f), 0.025f);
        var ka = Synth.Decay(Band(Synth.Noise(0.06f, seed: 21), 2800f, 2800f, 1.2f), 0.015f);
        Place(mix, knock, 0f, 0.7f);
        Place(mix, ka, 0.005f, 0.8f);
        float[] chord = { 2637f, 3322f, 3951f }; // E7, G#7, B7
        foreach (var hz in chord) Place(mix, BellHit(hz, 0.7f, ratio: 1.41f, index: 1.2f, tau: 0.22f), 0.07f, 0.35f);
        return Done(mix, 0.8f, 0.05f);
    }

    /// <summary>A world-map star lighting up: a glassy flick upward that ends on a thin ping.</summary>
    private static float[] StarReveal()
    {
        var mix = Synth.Silence(0.4f);
        var flick = Synth.Adsr(Synth.Sweep(Waveform.Sine, 1500f, 2600f, 0.05f), 0.003f, 0.01f, 0.7f, 0.02f);
        var ping = Synth.Decay(Synth.Tone(Waveform.Sine, 2637f, 0.34f), 0.08f);
        var air = Synth.Decay(Synth.Tone(Waveform.Sine, 5274f, 0.34f), 0.04f);
        Place(mix, flick, 0f, 0.5f);
        Place(mix, ping, 0.05f);
        Place(mix, air, 0.05f, 0.25f);
        return Done(mix, 0.7f, 0.03f);
    }

    /// <summary>Five moves left: an urgent square "nee-naw-nee", C6 and A5 in turn.</summary>
    private static float[] MoveReminder()
    {
        var mix = Synth.Silence(0.42f);
        for (int i = 0; i < 3; i++)
        {
            var beep = Synth.Tone(Waveform.Square, i == 1 ? 880f : 1046.5f, 0.1f);
            Synth.Adsr(beep, 0.003f, 0.02f, 0.8f, 0.02f);
            Synth.LowPass(beep, 3000f);
            Place(mix, beep, i * 0.13f);
        }
        return Done(mix, 0.7f);
    }

    // =============================================================================================
    // the swap, shapes and cascades
    // =============================================================================================

    /// <summary>The swap: a short breath of noise whose band sweeps up and back, like two pieces sliding past.</summary>
    private static float[] SwapWhoosh()
    {
        const float len = 0.24f;
        var air = Synth.Noise(len, seed: 31);
        BandAt(air, t => 500f * MathF.Pow(3.2f, MathF.Sin(MathF.PI * t / len)), 1.6f);
        Synth.Adsr(air, 0.08f, 0.05f, 0.7f, 0.1f);
        return Done(air, 0.75f);
    }

    /// <summary>A piece landing: a soft low tock (the game plays it three times faster, so it ends up a light tap).</summary>
    private static float[] Drop()
    {
        var body = Synth.Decay(Synth.Sweep(Waveform.Sine, 240f, 110f, 0.12f), 0.03f);
        var tap = Synth.Decay(Synth.LowPass(Synth.Noise(0.02f, seed: 41), 1500f), 0.004f);
        var mix = Synth.Mix((body, 1f), (tap, 0.3f));
        return Done(mix, 0.8f);
    }

    /// <summary>A line piece forms: a buzzy saw that charges upward, "vwip", ending on a short twang.</summary>
    private static float[] FourMatch()
    {
        var mix = Synth.Silence(0.42f);
        var zip = Synth.Sweep(Waveform.Saw, 220f, 1760f, 0.22f);
        Synth.Adsr(zip, 0.01f, 0.05f, 0.8f, 0.04f);
        Synth.LowPass(zip, 3500f, 2f);
        var twang = Synth.Decay(Synth.Tone(Waveform.Saw, 1760f, 0.2f), 0.05f);
        Synth.LowPass(twang, 2500f);
        Place(mix, zip, 0f);
        Place(mix, twang, 0.21f, 0.6f);
        return Done(mix, 0.75f, 0.03f);
    }

    /// <summary>A piece turns into another: a low bloop down, then a bell ding (A6).</summary>
    private static float[] Transform()
    {
        var mix = Synth.Silence(0.5f);
        var bloop = Synth.Adsr(Synth.Sweep(Waveform.Sine, 520f, 240f, 0.09f), 0.004f, 0.02f, 0.8f, 0.03f);
        Place(mix, bloop, 0f);
        Place(mix, BellHit(1760f, 0.4f, ratio: 2f, index: 2.5f, tau: 0.12f), 0.08f, 0.8f);
        return Done(mix, 0.8f, 0.04f);
    }

    /// <summary>A rainbow forms (and a stage node is reached on the map): a magic bell arpeggio C-E-G-C-E over a shimmer.</summary>
    private static float[] FiveMatch()
    {
        var mix = Synth.Silence(1.1f);
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f, 2637f };
        for (int i = 0; i < notes.Length; i++)
            Place(mix, BellHit(notes[i], 0.6f, ratio: 3.5f, index: 1.6f, tau: 0.2f), i * 0.07f, 0.5f);
        var shimmer = Synth.HighPass(Synth.Noise(0.9f, seed: 51), 7000f);
        Synth.Adsr(shimmer, 0.25f, 0.1f, 0.6f, 0.5f);
        Place(mix, shimmer, 0.05f, 0.12f);
        return Done(mix, 0.8f, 0.1f);
    }

    /// <summary>The board shuffles: a rattle of card-like clicks whose pitch climbs.</summary>
    private static float[] Shuffle()
    {
        var mix = Synth.Silence(0.7f);
        var rng = new Random(61);
        for (int i = 0; i < 14; i++)
        {
            float at = i * 0.042f + (float)rng.NextDouble() * 0.012f;
            float hz = 900f + i * 180f;
            var flick = Synth.Decay(Band(Synth.Noise(0.03f, seed: 62 + i), hz, hz, 3f), 0.006f);
            Place(mix, flick, at, 0.6f + 0.3f * (float)rng.NextDouble());
        }
        return Done(mix, 0.75f, 0.05f);
    }

    /// <summary>Bonus time: a short brass fanfare, G4 C5 E5 up to a held G5 over a C major chord.</summary>
    private static float[] BonusTime()
    {
        const float bpm = 200f, beats = 6f;
        var lead = new NoteSequence(bpm).Play("G4/0.5 C5/0.5 E5/0.5 G5/3");
        var chord = new NoteSequence(bpm).At(1.5f).Play("C4+E4+G4/3");
        var brass = Synth.Voice(Waveform.Saw, 0.02f, 0.1f, 0.7f, 0.25f, lowPassHz: 2400f);
        var pad = Synth.Voice(Waveform.Square, 0.03f, 0.1f, 0.5f, 0.25f, lowPassHz: 1200f);
        var mix = Synth.Mix((lead.Render(brass, gate: 0.9f), 0.6f), (chord.Render(pad), 0.3f));
        if (Synth.Seconds(mix) > beats * 60f / bpm + 0.4f) Array.Resize(ref mix, At(beats * 60f / bpm + 0.4f));
        return Done(mix, 0.8f, 0.15f);
    }

    /// <summary>A bonus piece appears: a clean sine glissando with a sparkling tremolo.</summary>
    private static float[] CreateBonus()
    {
        var up = Synth.Sweep(Waveform.Sine, 700f, 2800f, 0.3f);
        var trem = new float[up.Length];
        for (int i = 0; i < trem.Length; i++) trem[i] = 0.6f + 0.4f * MathF.Sin(Tau * 30f * i / Synth.Rate);
        Synth.Multiply(up, trem);
        Synth.Adsr(up, 0.01f, 0.05f, 0.8f, 0.12f);
        return Done(up, 0.7f);
    }

    /// <summary>The combo pop: a bright bubble, one scale step higher per combo, with a fifth above from combo 3.</summary>
    private static float[] ComboPop(int step)
    {
        float[] scale = { 523.3f, 587.3f, 659.3f, 784f, 880f }; // C5 D5 E5 G5 A5
        float hz = scale[Math.Clamp(step, 1, scale.Length) - 1];
        var mix = Synth.Silence(0.2f);
        var pop = Synth.Sweep(Waveform.Sine, hz * 0.6f, hz * 1.5f, 0.05f);
        Synth.Adsr(pop, 0.001f, 0.01f, 0.9f, 0.01f);
        var body = Synth.Decay(Synth.Tone(Waveform.Sine, hz * 1.5f, 0.15f), 0.045f);
        Place(mix, pop, 0f);
        Place(mix, body, 0.045f, 0.8f);
        if (step >= 3) Place(mix, Synth.Decay(Synth.Tone(Waveform.Triangle, hz * 2.25f, 0.13f), 0.04f), 0.05f, 0.35f);
        Place(mix, Synth.Decay(Synth.HighPass(Synth.Noise(0.01f, seed: 70 + step), 4000f), 0.002f), 0f, 0.3f);
        return Done(mix, 0.8f);
    }

    // =============================================================================================
    // abilities
    // =============================================================================================

    /// <summary>A line clears: a laser zap, a saw falling from high to low with a fizz on its front.</summary>
    private static float[] LineZap()
    {
        var zap = Synth.Sweep(Waveform.Saw, 2600f, 140f, 0.42f);
        Synth.Adsr(zap, 0.002f, 0.08f, 0.6f, 0.15f);
        Synth.LowPass(zap, 5000f);
        var fizz = Synth.Decay(Synth.HighPass(Synth.Noise(0.2f, seed: 81), 5000f), 0.04f);
        var mix = Synth.Mix((zap, 0.8f), (fizz, 0.35f));
        return Done(mix, 0.8f, 0.03f);
    }

    /// <summary>A bomb: a deep falling boom under a rush of dark noise.</summary>
    private static float[] Bomb() => Done(Boom(0.95f, 120f, 32f, seed: 91), 0.9f, 0.1f);

    private static float[] Boom(float seconds, float fromHz, float toHz, int seed)
    {
        var thump = Synth.Decay(Synth.Sweep(Waveform.Sine, fromHz, toHz, seconds), seconds * 0.28f);
        var rush = Synth.Decay(Synth.LowPass(Synth.Noise(seconds, seed), 700f), seconds * 0.3f);
        var crack = Synth.Decay(Synth.Noise(0.03f, seed + 1), 0.006f);
        var mix = Synth.Mix((thump, 1f), (rush, 0.9f));
        Place(mix, crack, 0f, 0.5f);
        return Synth.Fade(mix, 0.001f, 0.05f);
    }

    /// <summary>A bomb with a line: two booms close together with a laser tearing across them.</summary>
    private static float[] CrossBomb()
    {
        var mix = Synth.Silence(1.3f);
        Place(mix, Boom(1.1f, 140f, 30f, seed: 101), 0f);
        Place(mix, Boom(1.0f, 100f, 28f, seed: 103), 0.14f, 0.8f);
        var laser = Synth.Sweep(Waveform.Saw, 3000f, 300f, 0.5f);
        Synth.Adsr(laser, 0.002f, 0.1f, 0.5f, 0.2f);
        Synth.LowPass(laser, 4000f);
        Place(mix, laser, 0.02f, 0.35f);
        return Done(mix, 0.9f, 0.1f);
    }

    /// <summary>A rainbow charges: a sine rising two octaves with a fast tremolo.</summary>
    private static float[] LineReady()
    {
        const float len = 0.65f;
        var rise = Synth.Sweep(Waveform.Sine, 330f, 1320f, len);
        var fifth = Synth.Sweep(Waveform.Sine, 495f, 1980f, len);
        var mix = Synth.Mix((rise, 1f), (fifth, 0.3f));
        for (int i = 0; i < mix.Length; i++) mix[i] *= 0.55f + 0.45f * MathF.Sin(Tau * 18f * i / Synth.Rate);
        Synth.Adsr(mix, 0.05f, 0.05f, 0.9f, 0.08f);
        return Done(mix, 0.75f);
    }

    /// <summary>A comet flies off: an airy high swish ending in a tiny sparkle.</summary>
    private static float[] Swish()
    {
        const float len = 0.3f;
        var mix = Synth.Silence(0.36f);
        var air = Synth.Noise(len, seed: 111);
        BandAt(air, t => 2200f * MathF.Pow(3f, t / len), 2.5f);
        Synth.Adsr(air, 0.04f, 0.05f, 0.8f, 0.18f);
        Place(mix, air, 0f);
        Place(mix, Synth.Decay(Synth.Tone(Waveform.Sine, 4186f, 0.08f), 0.02f), 0.22f, 0.25f);
        return Done(mix, 0.7f);
    }

    /// <summary>A rainbow takes on a partner: a shimmering chord that glides up a fifth.</summary>
    private static float[] RainbowChange()
    {
        const float len = 0.75f;
        float[] roots = { 523.3f, 659.3f, 784f, 1046.5f };
        var mix = new float[At(len)];
        for (int i = 0; i < roots.Length; i++)
        {
            var voice = Synth.Sweep(Waveform.Triangle, roots[i], roots[i] * 1.5f, len);
            var wobble = Synth.Vibrato(Waveform.Sine, roots[i] * 1.003f, len, 6f + i, 0.15f);
            Synth.MixInto(mix, voice, 0.5f);
            Synth.MixInto(mix, wobble, 0.3f);
        }
        Synth.Adsr(mix, 0.02f, 0.15f, 0.6f, 0.35f);
        return Done(mix, 0.75f);
    }

    /// <summary>The ghost: a breathy "wooo" with a slow vibrato, sinking and rising again.</summary>
    private static float[] Ghost()
    {
        const float len = 1.3f;
        var moan = Synth.Oscillate(Waveform.Sine, len, t =>
        {
            float glide = t < 0.6f ? 620f - 300f * t / 0.6f : 320f + 150f * (t - 0.6f) / 0.7f;
            return glide * MathF.Pow(2f, 0.5f * MathF.Sin(Tau * 5f * t) / 12f);
        });
        var breath = Synth.LowPass(Synth.Noise(len, seed: 121), 900f);
        var mix = Synth.Mix((moan, 1f), (breath, 0.25f));
        Synth.Adsr(mix, 0.25f, 0.2f, 0.8f, 0.45f);
        return Done(mix, 0.7f);
    }

    /// <summary>A butterfly takes off: fluttering high chirps, the wings beating at 26 Hz.</summary>
    private static float[] Butterfly()
    {
        const float len = 0.7f;
        var tone = Synth.Oscillate(Waveform.Triangle, len, t => 1800f + 500f * MathF.Sin(Tau * 3f * t));
        for (int i = 0; i < tone.Length; i++)
        {
            float flap = MathF.Sin(Tau * 26f * i / Synth.Rate);
            tone[i] *= flap > 0f ? flap : 0f;
        }
        Synth.Adsr(tone, 0.03f, 0.1f, 0.8f, 0.2f);
        return Done(tone, 0.65f);
    }

    // =============================================================================================
    // pieces
    // =============================================================================================

    /// <summary>A spiral bursts: a twirl falling in pitch while its wobble spins faster.</summary>
    private static float[] SpiralDestroy()
    {
        const float len = 0.5f;
        var twirl = Synth.Oscillate(Waveform.Sine, len, t =>
        {
            float u = t / len;
            float rate = 8f + 30f * u;
            return (1300f - 900f * u) * MathF.Pow(2f, 3f * MathF.Sin(Tau * rate * t) / 12f);
        });
        Synth.Adsr(twirl, 0.005f, 0.05f, 0.8f, 0.2f);
        return Done(twirl, 0.7f);
    }

    /// <summary>A donut or cake layer breaks: a crunchy mid crack on a short low thump.</summary>
    private static float[] DefenseDestroy()
    {
        var mix = Synth.Silence(0.3f);
        var crack = Synth.Decay(Band(Synth.Noise(0.2f, seed: 131), 1200f, 1200f, 1.5f), 0.04f);
        var thump = Synth.Decay(Synth.Sweep(Waveform.Sine, 150f, 70f, 0.12f), 0.04f);
        Place(mix, thump, 0f, 0.9f);
        Place(mix, crack, 0f, 1f);
        Place(mix, Synth.Decay(Band(Synth.Noise(0.1f, seed: 132), 800f, 800f, 2f), 0.02f), 0.06f, 0.5f);
        return Done(mix, 0.85f);
    }

    /// <summary>A time bomb is defused: a fizzing fuse and a "pew" falling away.</summary>
    private static float[] TimeBombDestroy()
    {
        var mix = Synth.Silence(0.5f);
        var fizz = Synth.Decay(Synth.HighPass(Synth.Noise(0.35f, seed: 141), 3000f), 0.1f);
        var pew = Synth.Adsr(Synth.Sweep(Waveform.Square, 1000f, 180f, 0.3f), 0.003f, 0.05f, 0.6f, 0.1f);
        Synth.LowPass(pew, 2500f);
        Place(mix, fizz, 0f, 0.5f);
        Place(mix, pew, 0.03f, 0.6f);
        return Done(mix, 0.75f);
    }

    /// <summary>A time bomb counts down: a clock's tick and a lower tock.</summary>
    private static float[] TimeBombTicking()
    {
        var mix = Synth.Silence(0.32f);
        Place(mix, Tick(3200f, 151), 0f);
        Place(mix, Tick(2100f, 152), 0.17f, 0.8f);
        return Done(mix, 0.75f);
    }

    private static float[] Tick(float hz, int seed)
    {
        var ring = Synth.Decay(Band(Synth.Noise(0.06f, seed), hz, hz, 8f), 0.012f);
        var click = Synth.Decay(Synth.Noise(0.005f, seed + 100), 0.001f);
        return Synth.MixInto(ring, click, 0.4f);
    }

    /// <summary>A time bomb runs out: the biggest blast of the game, with a long rumble and falling debris.</summary>
    private static float[] TimeBombExplode()
    {
        var mix = Synth.Silence(1.75f);
        Place(mix, Boom(1.7f, 90f, 22f, seed: 161), 0f);
        var rumble = Synth.Decay(Synth.LowPass(Synth.Noise(1.7f, seed: 163), 250f), 0.6f);
        Place(mix, rumble, 0.02f, 1.2f);
        var debris = Grains(1.2f, 18, 0.025f, 1500f, 3500f, 4f, seed: 165);
        Place(mix, debris, 0.3f, 0.25f);
        return Done(mix, 0.9f, 0.2f);
    }

    /// <summary>A food is collected: it slides down with a "wheee" and lands with a plop.</summary>
    private static float[] ObjectDown()
    {
        var mix = Synth.Silence(0.42f);
        var slide = Synth.Adsr(Synth.Sweep(Waveform.Sine, 1200f, 450f, 0.22f), 0.01f, 0.02f, 0.8f, 0.03f);
        var plop = Synth.Adsr(Synth.Sweep(Waveform.Sine, 350f, 900f, 0.06f), 0.002f, 0.01f, 0.8f, 0.03f);
        Place(mix, slide, 0f, 0.7f);
        Place(mix, plop, 0.23f);
        return Done(mix, 0.75f);
    }

    /// <summary>A jelly bear bursts: a wobbly jelly "bwoing" sagging downward, with a wet squish.</summary>
    private static float[] BearDestroy()
    {
        const float len = 0.45f;
        var wobble = Synth.Oscillate(Waveform.Sine, len, t => (420f - 360f * t) * MathF.Pow(2f, 3f * MathF.Exp(-5f * t) * MathF.Sin(Tau * 12f * t) / 12f));
        Synth.Decay(wobble, 0.15f);
        var squish = Synth.Decay(Synth.LowPass(Synth.Noise(0.12f, seed: 171), 1200f), 0.03f);
        var mix = Synth.Mix((wobble, 1f), (squish, 0.5f));
        return Done(mix, 0.8f, 0.03f);
    }

    /// <summary>A jelly bear jumps: a springy boing upward.</summary>
    private static float[] BearJump()
    {
        const float len = 0.35f;
        var boing = Synth.Oscillate(Waveform.Sine, len, t =>
        {
            float glide = Synth.SweepAt(180f, 720f, t / 0.15f, SweepCurve.Exponential);
            return glide * MathF.Pow(2f, 1.5f * MathF.Exp(-8f * t) * MathF.Sin(Tau * 25f * t) / 12f);
        });
        Synth.Adsr(boing, 0.005f, 0.05f, 0.7f, 0.15f);
        return Done(boing, 0.75f);
    }

    /// <summary>A jelly bear reaches its goal: a happy little triangle run G5 B5 D6.</summary>
    private static float[] BearGoal()
    {
        var seq = new NoteSequence(360f).Play("G5 B5 D6/3");
        var voice = Synth.Voice(Waveform.Triangle, 0.004f, 0.05f, 0.6f, 0.12f);
        return Done(seq.Render(voice, gate: 0.8f), 0.75f, 0.03f);
    }

    /// <summary>The jelly monster eats: two muffled chomps.</summary>
    private static float[] JellyMonEat()
    {
        var mix = Synth.Silence(0.42f);
        for (int i = 0; i < 2; i++)
        {
            var jaw = Synth.Tone(Waveform.Saw, 130f - 20f * i, 0.09f);
            Synth.LowPass(jaw, 500f, 3f);
            var crunch = Band(Synth.Noise(0.09f, seed: 181 + i), 700f, 700f, 1.5f);
            var chomp = Synth.Mix((jaw, 0.8f), (crunch, 0.6f));
            Synth.Adsr(chomp, 0.005f, 0.03f, 0.5f, 0.04f);
            Place(mix, chomp, i * 0.19f);
        }
        return Done(mix, 0.8f);
    }

    /// <summary>The jelly monster is thrown: a big, slow boing with a whoosh.</summary>
    private static float[] JellyMonJump()
    {
        const float len = 0.6f;
        var boing = Synth.Oscillate(Waveform.Triangle, len, t =>
        {
            float glide = Synth.SweepAt(90f, 380f, t / 0.3f, SweepCurve.Exponential);
            return glide * MathF.Pow(2f, 2f * MathF.Exp(-4f * t) * MathF.Sin(Tau * 9f * t) / 12f);
        });
        Synth.LowPass(boing, 1500f);
        var whoosh = Synth.Noise(len, seed: 191);
        BandAt(whoosh, t => 400f * MathF.Pow(4f, t / len), 1.2f);
        var mix = Synth.Mix((boing, 1f), (whoosh, 0.35f));
        Synth.Adsr(mix, 0.01f, 0.1f, 0.8f, 0.25f);
        return Done(mix, 0.8f);
    }

    /// <summary>Chameleons change colour: a detuned saw chord whose filter opens and closes as it bends up a fourth.</summary>
    private static float[] ChameleonChanged()
    {
        const float len = 0.7f;
        var mix = new float[At(len)];
        float[] chord = { 261.6f, 329.6f, 392f };
        foreach (var hz in chord)
        {
            Synth.MixInto(mix, Synth.Sweep(Waveform.Saw, hz, hz * 1.335f, len), 0.4f);
            Synth.MixInto(mix, Synth.Sweep(Waveform.Saw, hz * 1.006f, hz * 1.343f, len), 0.4f);
        }
        BandAt(mix, t => 400f * MathF.Pow(7f, MathF.Sin(MathF.PI * t / len)), 1.8f);
        Synth.Adsr(mix, 0.03f, 0.1f, 0.8f, 0.2f);
        return Done(mix, 0.75f);
    }

    /// <summary>A magic-colour panel recolours a piece: a warbling FM twinkle.</summary>
    private static float[] MagicColor()
    {
        const float len = 0.45f;
        var n = At(len);
        var buf = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float hz = 1000f * MathF.Pow(2f, 4f * MathF.Sin(Tau * 10f * t) / 12f);
            phase += hz / Synth.Rate;
            float index = 2.5f * MathF.Exp(-4f * t);
            buf[i] = MathF.Sin(Tau * (float)(phase - Math.Floor(phase)) + index * MathF.Sin(Tau * 2f * (float)phase));
        }
        Synth.Adsr(buf, 0.01f, 0.05f, 0.8f, 0.15f);
        return Done(buf, 0.7f);
    }

    // =============================================================================================
    // panels
    // =============================================================================================

    /// <summary>A lolly cage breaks: a metallic clank, inharmonic and short.</summary>
    private static float[] CageDestroy()
    {
        var mix = Synth.Silence(0.5f);
        Place(mix, BellHit(420f, 0.45f, ratio: 1.41f, index: 4f, tau: 0.1f), 0f);
        Place(mix, BellHit(1130f, 0.3f, ratio: 2.76f, index: 2f, tau: 0.05f), 0f, 0.5f);
        Place(mix, Synth.Decay(Synth.Noise(0.02f, seed: 201), 0.003f), 0f, 0.5f);
        return Done(mix, 0.8f, 0.03f);
    }

    /// <summary>An ice cage shatters: a burst of bright noise and a spray of glassy tinkles.</summary>
    private static float[] IceCrush()
    {
        var mix = Synth.Silence(0.55f);
        Place(mix, Synth.Decay(Synth.HighPass(Synth.Noise(0.2f, seed: 211), 3500f), 0.05f), 0f, 0.8f);
        var rng = new Random(212);
        for (int i = 0; i < 9; i++)
        {
            float hz = 3000f + (float)rng.NextDouble() * 4000f;
            Place(mix, Synth.Decay(Synth.Tone(Waveform.Sine, hz, 0.15f), 0.03f), 0.02f + (float)rng.NextDouble() * 0.3f, 0.3f);
        }
        return Done(mix, 0.75f, 0.03f);
    }

    /// <summary>A bread block breaks: a soft, dull crunch of a few crumbs.</summary>
    private static float[] BreadDestroy() => Done(Grains(0.32f, 6, 0.04f, 500f, 1400f, 1.2f, seed: 221), 0.8f, 0.03f);

    /// <summary>A wafer floor cracks: a crisp, dense, high crackle.</summary>
    private static float[] WaferCrush() => Done(Grains(0.24f, 14, 0.012f, 2500f, 5000f, 2f, seed: 231), 0.75f, 0.02f);

    /// <summary>An ice cream block is cleared: a soft splat that slumps in pitch.</summary>
    private static float[] IceCreamRemoved()
    {
        var mix = Synth.Silence(0.32f);
        var splat = Synth.Decay(Synth.LowPass(Synth.Noise(0.15f, seed: 241), 900f), 0.03f);
        var slump = Synth.Adsr(Synth.Sweep(Waveform.Sine, 420f, 120f, 0.2f), 0.005f, 0.05f, 0.6f, 0.08f);
        Place(mix, splat, 0f);
        Place(mix, slump, 0.01f, 0.8f);
        return Done(mix, 0.8f);
    }

    /// <summary>The ice cream spreads: a run of gooey bubbles, each a little higher, over a soft swell.</summary>
    private static float[] IceCreamGrows()
    {
        const float len = 0.55f;
        var mix = Synth.Silence(len);
        for (int i = 0; i < 5; i++)
        {
            float hz = 220f * MathF.Pow(1.2f, i);
            var blub = Synth.Adsr(Synth.Sweep(Waveform.Sine, hz, hz * 2.2f, 0.07f), 0.004f, 0.02f, 0.7f, 0.03f);
            Place(mix, blub, i * 0.085f, 0.6f + 0.1f * i);
        }
        var goo = Synth.Adsr(Synth.LowPass(Synth.Noise(len, seed: 251), 500f), 0.3f, 0.05f, 0.8f, 0.2f);
        Place(mix, goo, 0f, 0.35f);
        return Done(mix, 0.75f);
    }

    /// <summary>A cracker snaps: a sharp click with a woody ring, then a smaller second snap.</summary>
    private static float[] CrackerDestroy()
    {
        var mix = Synth.Silence(0.26f);
        Place(mix, Snap(1800f, 261), 0f);
        Place(mix, Snap(1400f, 263), 0.07f, 0.5f);
        return Done(mix, 0.8f);
    }

    private static float[] Snap(float hz, int seed)
    {
        var ring = Synth.Decay(Band(Synth.Noise(0.12f, seed), hz, hz, 10f), 0.03f);
        var click = Synth.Decay(Synth.HighPass(Synth.Noise(0.01f, seed + 1), 2000f), 0.0015f);
        return Synth.MixInto(ring, click, 0.7f);
    }

    /// <summary>A jewel shows on the tree: two high crystal pings, D7 then G7.</summary>
    private static float[] JewelAppear()
    {
        var mix = Synth.Silence(0.55f);
        Place(mix, BellHit(2349f, 0.45f, ratio: 4f, index: 1f, tau: 0.1f), 0f);
        Place(mix, BellHit(3136f, 0.45f, ratio: 4f, index: 1f, tau: 0.1f), 0.08f, 0.8f);
        return Done(mix, 0.7f, 0.05f);
    }

    /// <summary>A bottle cage loses a layer: glass breaking, a bright inharmonic ring over shards.</summary>
    private static float[] BottleDestroy()
    {
        var mix = Synth.Silence(0.7f);
        float[] partials = { 2200f, 3480f, 5120f };
        for (int i = 0; i < partials.Length; i++)
            Place(mix, Synth.Decay(Synth.Tone(Waveform.Sine, partials[i], 0.6f), 0.18f - 0.04f * i), 0f, 0.5f);
        Place(mix, Synth.Decay(Band(Synth.Noise(0.3f, seed: 271), 4500f, 4500f, 1f), 0.06f), 0f, 0.8f);
        Place(mix, Grains(0.4f, 7, 0.015f, 4000f, 7000f, 3f, seed: 273), 0.08f, 0.35f);
        return Done(mix, 0.8f, 0.05f);
    }

    // =============================================================================================
    // results
    // =============================================================================================

    /// <summary>A result star lands: a bell (C6, E6 or G6), with more sparkle above for each further star.</summary>
    private static float[] StarChime(int step)
    {
        float[] roots = { 1046.5f, 1318.5f, 1568f };
        float hz = roots[Math.Clamp(step, 1, 3) - 1];
        float len = 0.9f + 0.15f * step;
        var mix = Synth.Silence(len);
        var body = Synth.Fm(hz, 3.5f, 2.2f, len, indexDecay: 4f);
        Synth.Decay(body, 0.4f);
        var shimmer = Synth.Fm(hz * 2.76f, 1.41f, 1.2f, len, indexDecay: 8f);
        Synth.Decay(shimmer, 0.18f);
        Place(mix, body, 0f);
        Place(mix, shimmer, 0f, 0.35f);
        for (int i = 1; i < step; i++) // sparkles: the octave and the octave's fifth, struck after the bell
            Place(mix, BellHit(hz * (i == 1 ? 2f : 3f), 0.5f, ratio: 4f, index: 1f, tau: 0.12f), 0.09f * i, 0.55f);
        Synth.LowPass(mix, 9000f); // the top FM sidebands only hiss
        return Done(mix, 0.85f, 0.05f);
    }

    // =============================================================================================
    // the combo voice: a small formant speaker
    // =============================================================================================

    // one syllable: its vowel, length, pitch glide and the consonant before it
    private readonly record struct Syllable(char vowel, float seconds, float fromHz, float toHz, char consonant = ' ');

    private static readonly Syllable[] WellDone = { new('e', 0.22f, 215f, 200f, 'w'), new('a', 0.32f, 185f, 135f, 'd') };
    private static readonly Syllable[] Perfect = { new('r', 0.2f, 220f, 245f, 'p'), new('e', 0.22f, 210f, 160f, 'f') };
    private static readonly Syllable[] Victory = { new('i', 0.15f, 240f, 245f, 'v'), new('o', 0.15f, 225f, 220f, 't'), new('i', 0.26f, 205f, 150f, 'r') };
    private static readonly Syllable[] Fantastic = { new('a', 0.16f, 225f, 230f, 'f'), new('a', 0.2f, 265f, 250f, 't'), new('i', 0.15f, 195f, 170f, 's') };
    private static readonly Syllable[] Amazing = { new('a', 0.13f, 195f, 205f), new('e', 0.24f, 255f, 235f, 'm'), new('i', 0.24f, 200f, 140f, 'z') };
    private static readonly Syllable[] FollowMe = { new('o', 0.16f, 205f, 200f, 'f'), new('o', 0.2f, 190f, 180f, 'l'), new('i', 0.3f, 215f, 270f, 'm') };

    private static (float f1, float f2, float f3) Formants(char vowel) => vowel switch
    {
        'a' => (750f, 1200f, 2500f),
        'e' => (520f, 1850f, 2500f),
        'i' => (300f, 2250f, 3000f),
        'o' => (500f, 850f, 2400f),
        'r' => (500f, 1350f, 1700f),
        _ => (350f, 800f, 2400f),
    };

    /// <summary>
    /// A cheerful cartoon voice: a buzzing glottal saw through three vowel formants, syllable by syllable,
    /// each led in by a breath of consonant noise.
    /// </summary>
    private static float[] Speak(Syllable[] word)
    {
        var parts = new List<float[]>();
        foreach (var s in word)
        {
            var cons = Consonant(s.consonant);
            if (cons != null) parts.Add(cons);
            var glottal = Synth.Sweep(Waveform.Saw, s.fromHz, s.toHz, s.seconds, SweepCurve.Linear);
            var (f1, f2, f3) = Formants(s.vowel);
            var vowel = Synth.Mix(
                (Band((float[])glottal.Clone(), f1, f1, 5f), 1f),
                (Band((float[])glottal.Clone(), f2, f2, 8f), 0.7f),
                (Band(glottal, f3, f3, 10f), 0.35f));
            Synth.Adsr(vowel, 0.025f, 0.04f, 0.85f, 0.06f);
            parts.Add(vowel);
            parts.Add(Synth.Silence(0.015f));
        }
        var mix = Synth.Concat(parts.ToArray());
        return Done(mix, 0.8f, 0.03f);
    }

    private static float[]? Consonant(char c)
    {
        float[] noise;
        switch (c)
        {
            case 's': noise = Band(Synth.Noise(0.08f, seed: 301), 6000f, 6000f, 2f); break;
            case 'z': noise = Synth.Mix((Band(Synth.Noise(0.07f, seed: 302), 5000f, 5000f, 2f), 0.8f), (Synth.Tone(Waveform.Sine, 180f, 0.07f), 0.3f)); break;
            case 'f': noise = Band(Synth.Noise(0.06f, seed: 303), 3000f, 3000f, 1f); break;
            case 'v': noise = Synth.Mix((Band(Synth.Noise(0.05f, seed: 304), 2500f, 2500f, 1f), 0.6f), (Synth.Tone(Waveform.Sine, 200f, 0.05f), 0.4f)); break;
            case 'p': case 't': case 'd':
                noise = Synth.Decay(Band(Synth.Noise(0.03f, seed: 305), c == 'p' ? 900f : 3500f, c == 'p' ? 900f : 3500f, 1f), 0.006f);
                break;
            case 'm': case 'l': case 'w': case 'r':
                // a voiced hum under a closed mouth: a low, muffled glottal tone
                noise = Synth.LowPass(Synth.Tone(Waveform.Saw, 210f, c == 'm' ? 0.07f : 0.05f), c == 'm' ? 350f : 700f);
                break;
            default: return null;
        }
        Synth.Adsr(noise, 0.01f, 0.01f, 0.8f, 0.015f);
        return Synth.Normalize(noise, c is 'm' or 'l' or 'w' or 'r' ? 0.12f : 0.22f);
    }

    // =============================================================================================
    // music
    // =============================================================================================

    /// <summary>
    /// Title and world map: a light four-bar tune in C major (C, G, Am, F) at 96 bpm, exactly ten seconds so
    /// it loops on the beat: bell melody, soft square arpeggio, round bass and a gentle beat.
    /// </summary>
    private static float[] TitleTheme()
    {
        const float bpm = 96f, beats = 16f;

        var melody = new NoteSequence(bpm).Play(
            "G4/0.5 C5/0.5 E5 D5/0.5 C5/0.5 E5 " +
            "D5 B4/0.5 D5/0.5 G5/1.5 r/0.5 " +
            "C5/0.5 E5/0.5 A5 G5/0.5 E5/0.5 C5 " +
            "A4 C5/0.5 D5/0.5 E5 D5");

        var arp = Arpeggio(bpm, 0.5f, "C4 E4 G4 C5", "B3 D4 G4 B4", "A3 C4 E4 A4", "A3 C4 F4 A4");

        var bass = new NoteSequence(bpm).Play(
            "C3/1.5 C3/0.5 G2 C3 " +
            "G2/1.5 G2/0.5 D3 G2 " +
            "A2/1.5 A2/0.5 E3 A2 " +
            "F2/1.5 F2/0.5 C3 F2");

        var kick = new NoteSequence(bpm);
        var hat = new NoteSequence(bpm);
        for (int b = 0; b < 8; b++) kick.Play("1 r", 1f); // beats 1 and 3; the value is unused by the drum
        for (int b = 0; b < 16; b++) hat.Play(b % 4 == 3 ? "r/0.5 1/0.5*1 " : "r/0.5 1/0.5*0.6", 1f);

        var lead = Synth.Bell(ratio: 2f, index: 1.6f, ringSeconds: 0.9f);
        var pluck = Synth.Voice(Waveform.Square, 0.004f, 0.12f, 0.25f, 0.12f, lowPassHz: 2200f, duty: 0.3f);
        var round = Synth.Voice(Waveform.Triangle, 0.006f, 0.2f, 0.6f, 0.08f, lowPassHz: 900f);

        var mix = Loop(beats,
            (melody, Cached(lead), 1f, 0.45f),
            (arp, Cached(pluck), 0.6f, 0.16f),
            (bass, Cached(round), 0.85f, 0.5f),
            (kick, Cached(Kick), 1f, 0.35f),
            (hat, Cached(Hat), 1f, 0.08f));
        return Synth.Normalize(mix, 0.8f);
    }

    /// <summary>
    /// Match music one: a bouncy F major loop at 120 bpm (F, Dm, Bb, C, twice with a turn), twelve seconds:
    /// a square-wave lead, marimba off-beat chords, a hopping bass, and kick, snare and hat.
    /// </summary>
    private static float[] MatchThemeOne()
    {
        const float bpm = 120f, beats = 24f;
        var melody = new NoteSequence(bpm).Play(
            "C5/0.5 F5/0.5 A5/0.5 G5/0.5 F5 C5 " +
            "D5/0.5 F5/0.5 A5 G5/0.5 F5/0.5 D5 " +
            "Bb4/0.5 D5/0.5 F5 D5/0.5 C5/0.5 Bb4 " +
            "C5/0.5 E5/0.5 G5 E5/0.5 G5/0.5 C6 " +
            "A5/0.5 G5/0.5 F5 G5/0.5 A5/0.5 Bb5 " +
            "A5/0.5 G5/0.5 E5 C5 F5");

        var chords = new NoteSequence(bpm);
        string[] bars = { "F4+A4+C5", "D4+F4+A4", "Bb3+D4+F4", "C4+E4+G4", "D4+F4+Bb4", "C4+E4+G4" };
        foreach (var c in bars) chords.Play($"r/0.5 {c}/0.5 r/0.5 {c}/0.5 r/0.5 {c}/0.5 r/0.5 {c}/0.5");

        var bass = new NoteSequence(bpm).Play(
            "F2 F3/0.5 F2/0.5 C3 F2 " +
            "D2 D3/0.5 D2/0.5 A2 D2 " +
            "Bb1 Bb2/0.5 Bb1/0.5 F2 Bb1 " +
            "C2 C3/0.5 C2/0.5 G2 C2 " +
            "Bb1 Bb2/0.5 Bb1/0.5 F2 Bb1 " +
            "C2 C3/0.5 C2/0.5 E2 C2");

        var kick = new NoteSequence(bpm);
        var snare = new NoteSequence(bpm);
        var hat = new NoteSequence(bpm);
        for (int b = 0; b < 12; b++) { kick.Play("1 r", 1f); snare.Play("r 1", 1f); }
        for (int b = 0; b < 48; b++) hat.Play(b % 2 == 1 ? "1*0.9" : "1*0.45", 0.5f);

        var lead = Synth.Voice(Waveform.Square, 0.005f, 0.08f, 0.45f, 0.08f, lowPassHz: 3000f, duty: 0.25f);
        var bassVoice = Synth.Voice(Waveform.Triangle, 0.004f, 0.12f, 0.5f, 0.06f, lowPassHz: 700f);

        var mix = Loop(beats,
            (melody, Cached(lead), 0.75f, 0.28f),
            (chords, Cached(Marimba), 1f, 0.2f),
            (bass, Cached(bassVoice), 0.8f, 0.55f),
            (kick, Cached(Kick), 1f, 0.4f),
            (snare, Cached(Snare), 1f, 0.18f),
            (hat, Cached(Hat), 1f, 0.07f));
        return Synth.Normalize(mix, 0.8f);
    }

    /// <summary>
    /// Match music two: a cool A minor loop at 100 bpm (Am, F, C, G, twice, the second time ending on E),
    /// about 14.4 seconds: a marimba lead, a soft sustained pad, a walking bass and a shaker.
    /// </summary>
    private static float[] MatchThemeTwo()
    {
        const float bpm = 100f, beats = 24f;
        var melody = new NoteSequence(bpm).Play(
            "E5/1.5 D5/0.5 C5 A4 " +
            "C5/0.5 D5/0.5 E5 F5/1.5 r/0.5 " +
            "E5/0.5 G5/0.5 E5 D5 C5 " +
            "B4/1.5 C5/0.5 D5/2 " +
            "A5/1.5 G5/0.5 E5 C5 " +
            "D5/0.5 E5/0.5 D5 B4/1.5 G#4/0.5");

        var pad = new NoteSequence(bpm).Play(
            "A3+C4+E4/4 F3+A3+C4/4 C4+E4+G4/4 G3+B3+D4/4 A3+C4+E4/4 E3+G#3+B3/4");

        var bass = new NoteSequence(bpm).Play(
            "A2 C3 E3 C3 F2 A2 C3 A2 " +
            "C3 E3 G3 E3 G2 B2 D3 B2 " +
            "A2 C3 E3 G3 E2 G#2 B2 D3");

        var shaker = new NoteSequence(bpm);
        for (int b = 0; b < 96; b++) shaker.Play(b % 4 == 2 ? "1*1" : "1*0.5", 0.25f);
        var kick = new NoteSequence(bpm);
        for (int b = 0; b < 6; b++) kick.Play("1/1.5 1/0.5 r 1", 1f);

        var strings = Synth.Voice(Waveform.Triangle, 0.35f, 0.3f, 0.7f, 0.4f);
        var walk = Synth.Voice(Waveform.Sine, 0.005f, 0.2f, 0.6f, 0.05f);

        var mix = Loop(beats,
            (melody, Cached(MarimbaLead), 1f, 0.42f),
            (pad, Cached(strings), 0.95f, 0.12f),
            (bass, Cached(walk), 0.9f, 0.55f),
            (shaker, Cached(Shaker), 1f, 0.05f),
            (kick, Cached(Kick), 1f, 0.3f));
        return Synth.Normalize(mix, 0.8f);
    }

    /// <summary>
    /// Stage clear and bonus time: a festive D major loop at 140 bpm, 32 beats (about 13.7 seconds): a brass
    /// lead, sparkling bell arpeggios, a driving bass and four-on-the-floor.
    /// </summary>
    private static float[] ClearTheme()
    {
        const float bpm = 140f, beats = 32f;
        var melody = new NoteSequence(bpm).Play(
            "D5/0.5 F#5/0.5 A5 A5/0.5 B5/0.5 A5 " +
            "G5/0.5 F#5/0.5 E5 E5/0.5 F#5/0.5 G5 " +
            "F#5/0.5 A5/0.5 D6 C#6/0.5 B5/0.5 A5 " +
            "B5/0.5 A5/0.5 G5 E5/0.5 F#5/0.5 E5 " +
            "D5/0.5 F#5/0.5 A5 B5/0.5 C#6/0.5 D6 " +
            "B5/0.5 G5/0.5 B5 A5/0.5 F#5/0.5 D5 " +
            "G5/0.5 F#5/0.5 E5 A5/0.5 G5/0.5 F#5 " +
            "E5/0.5 C#5/0.5 E5 D5/2");

        var arp = Arpeggio(bpm, 0.25f, "D5 F#5 A5 D6", "G4 B4 D5 G5", "D5 F#5 A5 D6", "A4 C#5 E5 A5",
            "D5 F#5 A5 D6", "G4 B4 D5 G5", "E5 G5 B5 E6", "A4 C#5 E5 A5");

        var bass = new NoteSequence(bpm);
        string[] roots = { "D2", "G2", "D2", "A2", "D2", "G2", "E2", "A2" };
        foreach (var r in roots) bass.Play($"{r}/0.5 {r}/0.5 {r}/0.5 {r}/0.5 {r}/0.5 {r}/0.5 {r}/0.5 {r}/0.5");

        var kick = new NoteSequence(bpm);
        var snare = new NoteSequence(bpm);
        var hat = new NoteSequence(bpm);
        for (int b = 0; b < 32; b++) kick.Play("1", 1f);
        for (int b = 0; b < 16; b++) snare.Play("r 1", 1f);
        for (int b = 0; b < 32; b++) hat.Play("r/0.5 1/0.5", 1f);

        var brass = Synth.Voice(Waveform.Saw, 0.015f, 0.1f, 0.65f, 0.1f, lowPassHz: 2600f);
        var sparkle = Synth.Bell(ratio: 3.5f, index: 1.2f, ringSeconds: 0.3f);
        var drive = Synth.Voice(Waveform.Square, 0.003f, 0.08f, 0.4f, 0.04f, lowPassHz: 600f);

        var mix = Loop(beats,
            (melody, Cached(brass), 0.8f, 0.3f),
            (arp, Cached(sparkle), 1f, 0.1f),
            (bass, Cached(drive), 0.7f, 0.35f),
            (kick, Cached(Kick), 1f, 0.4f),
            (snare, Cached(Snare), 1f, 0.2f),
            (hat, Cached(Hat), 1f, 0.08f));
        return Synth.Normalize(mix, 0.8f);
    }

    /// <summary>Chord tones per bar, walked up and back (eight notes of <paramref name="beats"/> each per chord).</summary>
    private static NoteSequence Arpeggio(float bpm, float beats, params string[] chords)
    {
        var arp = new NoteSequence(bpm);
        int perBar = (int)MathF.Round(4f / beats);
        foreach (var chord in chords)
        {
            var t = chord.Split(' ');
            int[] walk = { 0, 1, 2, 3, 2, 1, 2, 3 };
            for (int i = 0; i < perBar; i++) arp.Play(t[walk[i % walk.Length]], beats);
        }
        return arp;
    }

    // ---- instruments of the loops --------------------------------------------------------------

    private static float[] Kick(float hz, float seconds, float velocity)
    {
        var buf = Synth.Sweep(Waveform.Sine, 140f, 45f, 0.18f);
        Synth.Decay(buf, 0.06f);
        return Synth.Gain(Synth.Fade(buf, 0.001f, 0.02f), velocity);
    }

    private static float[] Hat(float hz, float seconds, float velocity)
    {
        var buf = Synth.HighPass(Synth.Noise(0.06f, seed: 3), 7000f);
        Synth.Decay(buf, 0.012f);
        return Synth.Gain(Synth.Fade(buf, 0.0005f, 0.01f), velocity);
    }

    private static float[] Snare(float hz, float seconds, float velocity)
    {
        var rattle = Synth.Decay(Synth.HighPass(Synth.Noise(0.15f, seed: 5), 1500f), 0.045f);
        var body = Synth.Decay(Synth.Tone(Waveform.Sine, 190f, 0.15f), 0.03f);
        var buf = Synth.Mix((rattle, 0.8f), (body, 0.6f));
        return Synth.Gain(Synth.Fade(buf, 0.0005f, 0.02f), velocity);
    }

    private static float[] Shaker(float hz, float seconds, float velocity)
    {
        var buf = Band(Synth.Noise(0.05f, seed: 9), 6000f, 6000f, 1.5f);
        Synth.Adsr(buf, 0.008f, 0.01f, 0.5f, 0.03f);
        return Synth.Gain(buf, velocity);
    }

    /// <summary>A struck wooden bar: FM at a 4:1 ratio whose brightness dies within a tenth of a second.</summary>
    private static float[] Marimba(float hz, float seconds, float velocity)
    {
        var buf = Synth.Fm(hz, 4f, 1.2f, 0.35f, indexDecay: 25f);
        Synth.Decay(buf, 0.09f);
        return Synth.Gain(Synth.Fade(buf, 0.002f, 0.02f), velocity);
    }

    private static float[] MarimbaLead(float hz, float seconds, float velocity)
    {
        var buf = Synth.Fm(hz, 4f, 1.6f, Math.Max(0.5f, seconds), indexDecay: 14f);
        Synth.Decay(buf, 0.2f);
        return Synth.Gain(Synth.Fade(buf, 0.002f, 0.03f), velocity);
    }

    // =============================================================================================
    // shaping helpers
    // =============================================================================================

    private const float Tau = MathF.PI * 2f;

    private static int At(float seconds) => Synth.SampleCount(seconds);

    private static float[] Place(float[] dst, float[] src, float atSeconds, float gain = 1f)
        => Synth.MixInto(dst, src, gain, At(atSeconds));

    /// <summary>Click-free edges and a fixed peak: the last step of every effect.</summary>
    private static float[] Done(float[] buf, float peak, float fadeOut = 0.01f)
        => Synth.Normalize(Synth.Fade(buf, 0.001f, fadeOut), peak);

    /// <summary>A struck bell: FM whose brightness and level both die away.</summary>
    private static float[] BellHit(float hz, float seconds, float ratio, float index, float tau)
    {
        var buf = Synth.Fm(hz, ratio, index, seconds, indexDecay: 1f / Math.Max(tau, 0.01f));
        Synth.Decay(buf, tau);
        return Synth.Fade(buf, 0.001f, 0.01f);
    }

    /// <summary>Band-pass with a centre gliding exponentially from one frequency to another (unity gain at the centre).</summary>
    private static float[] Band(float[] buf, float fromHz, float toHz, float q)
    {
        if (fromHz == toHz) return BandFixed(buf, fromHz, q);
        float len = Math.Max(buf.Length / (float)Synth.Rate, 1e-6f);
        return BandAt(buf, t => Synth.SweepAt(fromHz, toHz, t / len, SweepCurve.Exponential), q);
    }

    /// <summary>The same band-pass with a fixed centre, its coefficients worked out once.</summary>
    private static float[] BandFixed(float[] buf, float hz, float q)
    {
        float k = 1f / Math.Max(q, 0.1f);
        float g = MathF.Tan(MathF.PI * Math.Clamp(hz, 20f, Synth.Rate * 0.45f) / Synth.Rate);
        float a1 = 1f / (1f + g * (g + k)), a2 = g * a1, a3 = g * a2;
        float ic1 = 0f, ic2 = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float v3 = buf[i] - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            buf[i] = k * v1;
        }
        return buf;
    }

    /// <summary>
    /// A music loop <paramref name="beats"/> long (at the first layer's tempo): every layer's notes added at its
    /// gain straight into the one buffer, none held apart.
    /// </summary>
    private static float[] Loop(float beats, params (NoteSequence notes, Instrument voice, float gate, float gain)[] layers)
    {
        var mix = new float[Synth.SampleCount(beats * layers[0].notes.secondsPerBeat)];
        foreach (var (notes, voice, gate, gain) in layers) notes.MixLoopInto(mix, voice, gain, gate);
        return mix;
    }

    /// <summary>
    /// An instrument that renders each distinct note once: a loop strikes the same hat or bell many times, and
    /// the sequencer only reads the buffer it is given.
    /// </summary>
    private static Instrument Cached(Instrument instrument)
    {
        var made = new Dictionary<(float, float, float), float[]>();
        return (hz, seconds, velocity) =>
        {
            if (!made.TryGetValue((hz, seconds, velocity), out var buf))
                made[(hz, seconds, velocity)] = buf = instrument(hz, seconds, velocity);
            return buf;
        };
    }

    /// <summary>
    /// Band-pass whose centre follows <paramref name="hzAt"/> (seconds → Hz): a state-variable filter in the
    /// trapezoidal form, which stays stable however fast and high the centre moves.
    /// </summary>
    private static float[] BandAt(float[] buf, Func<float, float> hzAt, float q)
    {
        float k = 1f / Math.Max(q, 0.1f);
        float ic1 = 0f, ic2 = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float hz = Math.Clamp(hzAt(i / (float)Synth.Rate), 20f, Synth.Rate * 0.45f);
            float g = MathF.Tan(MathF.PI * hz / Synth.Rate);
            float a1 = 1f / (1f + g * (g + k)), a2 = g * a1, a3 = g * a2;
            float v3 = buf[i] - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            buf[i] = k * v1;
        }
        return buf;
    }

    /// <summary>Crumbs of sound: short noise grains at seeded times, each band-passed somewhere between two centres.</summary>
    private static float[] Grains(float seconds, int count, float grainSeconds, float lowHz, float highHz, float q, int seed)
    {
        var mix = Synth.Silence(seconds);
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float hz = lowHz + (float)rng.NextDouble() * (highHz - lowHz);
            var grain = Synth.Noise(grainSeconds * 2f, seed + 1 + i);
            Band(grain, hz, hz, q);
            Synth.Decay(grain, grainSeconds * 0.4f);
            float at = (float)rng.NextDouble() * Math.Max(0f, seconds - grainSeconds * 2f);
            Place(mix, grain, at, 0.5f + 0.5f * (float)rng.NextDouble());
        }
        return mix;
    }
}
