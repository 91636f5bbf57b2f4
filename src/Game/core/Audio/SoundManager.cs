using System.Collections;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>One clip of the game as the sound manager knows it, with the pool source it last played on.</summary>
public class Sound
{
    private AudioClip? _clip;
    private string? _bankName;

    /// <summary>The clip; its name is the name the game plays it by. A bank entry makes its clip on first use.</summary>
    public AudioClip? Clip
    {
        get
        {
            if (_clip == null && _bankName != null) _clip = SoundBank.Get(_bankName);
            return _clip;
        }
        set { _clip = value; _bankName = null; }
    }

    /// <summary>The pool source this entry last played on, or none.</summary>
    public AudioSource? PlayAudio;
    /// <summary>Frame time of the last play, so one clip starts at most once per frame (never yet: below any frame time).</summary>
    public float Nowtime = -1f;

    internal SoundManager? Owner;

    public Sound() { }
    public Sound(AudioClip clip) { _clip = clip; }

    /// <summary>An entry for a sound of <see cref="SoundBank"/>, made only when it is first played.</summary>
    public static Sound FromBank(string name) => new() { _bankName = name };

    /// <summary>The name it is played by, known without making the clip.</summary>
    public string? ClipName => _clip?.name ?? _bankName;

    /// <summary>
    /// Plays on the first pool source that is free. With every source busy, the entry's last source comes back
    /// without playing; failing that a looping clip gets an extra source and a one-shot is dropped.
    /// </summary>
    public AudioSource? Play(bool loop, float volume, float pitch)
    {
        if (Nowtime == Time.time) return null; // many pieces bursting in one frame start the clip once
        Nowtime = Time.time;

        var manager = Owner ?? SoundManager.Instance;
        var pool = manager.AudioObjs;
        for (int i = 0; i < pool.Count; i++)
        {
            var source = pool[i];
            if (source.isPlaying) continue;
            if (!source.gameObject.activeSelf) source.gameObject.SetActive(true);
            source.clip = Clip;
            source.loop = loop;
            source.volume = volume;
            source.pitch = pitch;
            source.Play();
            PlayAudio = source;
            return source;
        }

        if (PlayAudio != null) return PlayAudio;

        Util.Debug.LogError("MaxSound 적습니다. 일부 Effect사운드가 출력되지 않았습니다.");
        if (!loop) return null;

        var over = new GameObject("MaxSoundOver", manager.transform).AddComponent<AudioSource>();
        over.clip = Clip;
        over.loop = true;
        over.volume = volume;
        over.Play();
        PlayAudio = over;
        pool.Add(over);
        return over;
    }

    /// <summary>Stops the source, takes the clip off it and forgets it.</summary>
    public void BGMStop()
    {
        if (PlayAudio == null) return;
        PlayAudio.Stop();
        PlayAudio.clip = null;
        PlayAudio = null;
    }

    /// <summary>Sets the pitch of every pool source.</summary>
    public void SetSpeed(float pitch)
    {
        var pool = (Owner ?? SoundManager.Instance).AudioObjs;
        for (int i = 0; i < pool.Count; i++) pool[i].pitch = pitch;
    }
}

/// <summary>
/// Plays effects and music by clip name over a fixed pool of audio sources made with the manager. The two
/// player switches are read from the store when it is made; the side menu and the pause window change them.
/// A scene sets <see cref="MaxSound"/> and <see cref="List_Sound"/> on the object before activating it; an
/// empty list stands for every sound of <see cref="SoundBank"/>.
/// </summary>
public class SoundManager : Singleton<SoundManager>
{
    /// <summary>Length of each half of a music cross-fade.</summary>
    public const float FadeTime = 0.5f;

    public int MaxSound = 30;
    public bool isBGM;
    public bool isEffect;
    public bool isBGMPlaying;
    public Sound? curBGM;
    public List<Sound> List_Sound = new();
    public Dictionary<string, Sound> Dic_Sound = new();
    public List<AudioSource> AudioObjs = new();
    public bool isFading;

    // the one music fade that may run: a new fade or stop ends it first, so two fades never pull the
    // volume two ways, nor does an old fade start its music after a newer choice
    private TweenHandle _musicFade;

    protected override void Awake()
    {
        isBGM = SecurityPlayerPrefs.GetInt(PrefKeys.Bgm, 1) == 1;
        isEffect = SecurityPlayerPrefs.GetInt(PrefKeys.Effect, 1) == 1;
        isBGMPlaying = false;
        curBGM = null;

        for (int i = 0; i < MaxSound; i++)
        {
            var go = new GameObject(string.Format("AuidoSource{0}", i), transform);
            go.SetActive(false);
            AudioObjs.Add(go.AddComponent<AudioSource>());
        }

        if (List_Sound.Count == 0)
            foreach (var def in SoundBank.Clips) List_Sound.Add(Sound.FromBank(def.name));

        foreach (var entry in List_Sound)
        {
            var name = entry?.ClipName;
            if (entry == null || name == null) continue;
            if (Dic_Sound.TryAdd(name, entry)) entry.Owner = this;
            else Util.Debug.LogError("[SoundError] clip name <" + name + "> is taken; the later entry is skipped");
        }
    }

    // ---- effects -------------------------------------------------------------------------------

    /// <summary>
    /// Plays an effect. With <paramref name="condition"/> the source is stopped (and stops looping) in the
    /// first frame in which the condition no longer holds.
    /// </summary>
    public void PlayEffect(string clipName, bool loop = false, float volume = 1f, Func<bool>? condition = null, float pitch = 1f)
    {
        if (!isEffect) return;
        if (clipName == null || !Dic_Sound.TryGetValue(clipName, out var entry))
        {
            Util.Debug.LogError("[SoundError]이펙트<" + clipName + "> 를 찾지 못했습니다. 매니저를 확인해주세요");
            return;
        }
        var source = entry.Play(loop, volume, pitch);
        if (condition != null && source != null) StartCoroutine(Co_StopWhenOver(source, condition));
    }

    private static IEnumerator Co_StopWhenOver(AudioSource source, Func<bool> condition)
    {
        yield return new WaitWhile(condition);
        source.loop = false;
        source.Stop();
    }

    /// <summary>Stops the source that the entry last played on.</summary>
    public void StopEffect(string clipName)
    {
        if (clipName != null && Dic_Sound.TryGetValue(clipName, out var entry)) entry.PlayAudio?.Stop();
    }

    // ---- music ---------------------------------------------------------------------------------

    /// <summary>Changes the music, with the usual half-second fades.</summary>
    public void PlayBGM(string clipName, bool loop, float volume) => PlayBGM(clipName, loop, true, volume);

    /// <summary>
    /// Changes the music. With a fade the old music sinks to silence over half a second and stops, then the new
    /// one rises from silence to <paramref name="volume"/> over the next half second.
    /// </summary>
    public void PlayBGM(string clipName, bool loop = true, bool useFade = true, float volume = 0.5f)
    {
        if (!isBGM) return;
        if (isBGMPlaying && curBGM != null && curBGM.ClipName == clipName) return;

        Sound? next = null;
        if (clipName == null || !Dic_Sound.TryGetValue(clipName, out next))
            Util.Debug.LogError("clip이 없습니다. clip 이름을 확인하세요!");

        if (!useFade)
        {
            StopBGM(false, FadeTime);
            if (next == null) return;
            next.Play(loop, volume, 1f);
            curBGM = next;
            isBGMPlaying = true;
            return;
        }

        // an interrupted fade may leave music sounding although it no longer counts as playing
        // (a fading stop): that music is faded out here like the current one
        bool interrupted = EndMusicFade();
        var outgoing = isBGMPlaying || interrupted ? curBGM : null;
        isFading = true;

        var seq = Tweens.Sequence().SetTarget(this);
        float start = 0f;
        if (outgoing != null)
        {
            var source = outgoing.PlayAudio;
            if (source != null) seq.Insert(0f, Tweens.To(() => source.volume, v => source.volume = v, 0f, FadeTime));
            seq.InsertCallback(FadeTime, outgoing.BGMStop);
            start = FadeTime;
        }
        if (next != null)
        {
            AudioSource? incoming = null;
            seq.InsertCallback(start + 0.01f, () =>
            {
                incoming = next.Play(loop, 0f, 1f);
                curBGM = next;
                isBGMPlaying = true;
            });
            seq.Insert(start + 0.02f, Tweens.To(
                () => incoming != null ? incoming.volume : 0f,
                v => { if (incoming != null) incoming.volume = v; },
                volume, FadeTime));
        }
        seq.OnComplete(() =>
        {
            isFading = false;
            if (_musicFade == seq) _musicFade = default;
        });
        _musicFade = seq;
    }

    /// <summary>Stops the music, at once or fading out over <paramref name="fadetime"/>.</summary>
    public void StopBGM(bool useFade = true, float fadetime = FadeTime)
    {
        isBGMPlaying = false;
        EndMusicFade();
        var entry = curBGM;
        if (entry == null) return;

        if (!useFade)
        {
            entry.BGMStop();
            curBGM = null;
            return;
        }

        var seq = Tweens.Sequence().SetTarget(this);
        var source = entry.PlayAudio;
        if (source != null) seq.Append(Tweens.To(() => source.volume, v => source.volume = v, 0f, fadetime));
        seq.AppendCallback(() =>
        {
            entry.BGMStop();
            if (curBGM == entry) curBGM = null;
        });
        seq.OnComplete(() => { if (_musicFade == seq) _musicFade = default; });
        _musicFade = seq;
    }

    /// <summary>Kills the running music fade, if any, where it stands; true when one was running.</summary>
    private bool EndMusicFade()
    {
        var fade = _musicFade;
        _musicFade = default;
        isFading = false;
        if (!fade.IsActive) return false;
        fade.Kill();
        return true;
    }

    // ---- upkeep (the game calls none of these) ------------------------------------------------

    public void SoundUpdate() => SoundMgrUpdate();

    /// <summary>Deactivates every pool source that is not playing.</summary>
    public void SoundMgrUpdate()
    {
        for (int i = 0; i < AudioObjs.Count; i++)
            if (!AudioObjs[i].isPlaying) AudioObjs[i].gameObject.SetActive(false);
    }

    /// <summary>Makes every clip now, music included, so no first play has to wait for one.</summary>
    public void PreLoadAudioData()
    {
        foreach (var entry in Dic_Sound.Values) _ = entry.Clip;
    }
}
