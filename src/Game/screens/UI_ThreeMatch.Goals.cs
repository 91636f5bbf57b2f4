using System.Collections;
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>Goals, moves, captions and the goal icons that fly to their goal.</summary>
public partial class UI_ThreeMatch
{
    /// <summary>Shows the moves left, pulsing harder and turning red and fast below six.</summary>
    public virtual void MoveLimitSetting(int moves)
    {
        if (m_moveLabel == null) return;
        var t = m_moveLabel.transform.parent ?? m_moveLabel.transform;
        Tweens.Kill(t);
        t.localScale = Vector3.One;
        Tweens.Sequence().Append(t.DOScale(moves < 6 ? 1.5f : 1.2f, 0.1f)).Append(t.DOScale(1f, 0.05f)).SetTarget(t);
        m_moveLabel.SetNumber(moves);
        MovesAnimationSetting(moves < 6);
    }

    /// <summary>The warning that few moves are left (shown when exactly 5 remain).</summary>
    public virtual void MoveWarning()
    {
        var pool = ObjectPool.Instance;
        if (pool != null && PF_MoveWarning != null)
            pool.GetObject(PF_MoveWarning, transform).transform.localScale = Vector3.One;
        Invoke(MoveWarning_Sound, 0.5f);
    }

    private void MoveWarning_Sound() => SoundManager.Instance.PlayEffect("5move_reminder");

    /// <summary>The counter's idle animation: fast and red when few moves are left, never during bonus time.</summary>
    public void MovesAnimationSetting(bool useFast)
    {
        var idle = m_movesIdle;
        if (idle == null || m_moveLabel == null) return;
        bool fast = useFast && MatchManager.Instance?.m_MatchState != MatchState.BonusTime;
        Tweens.Kill(idle);
        idle.localScale = Vector3.One;
        idle.localEulerAngles = new Vector3(0, 0, -4);
        m_movesScale = idle.DOScale(1.08f, m_movesAnimationLoopTime * (fast ? 0.05f : 0.5f))
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        m_movesRotate = idle.DOLocalRotateZ(4f, m_movesAnimationLoopTime * (fast ? 0.1f : 1f))
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        m_moveLabel.gradient = true;
        m_moveLabel.gradientTop = fast ? _red : m_movesColor;
        m_moveLabel.gradientBottom = fast ? _red : Color.Lerp(m_movesColor, m_movesEffectColor, 0.25f);
        m_moveLabel.outlineColor = fast ? _red_effect : m_movesEffectColor;
    }

    /// <summary>The gauge and its star marks back to the start of a stage.</summary>
    public virtual void MissionInit(List<MissionInfo> list)
    {
        var match = MatchManager.Instance;
        FirebaseManager.Instance?.LogScreen("ThreeMatch Screen " + (match?.m_StageIndex ?? 0));
        if (m_stage != null && match != null) m_stage.text = match.GetStageText();
        for (int i = 0; i < m_listGoalItem.Count; i++) m_listGoalItem[i].gameObject.SetActive(false);
        int n = Math.Min(list.Count, m_listGoalItem.Count);
        for (int i = 0; i < n; i++)
        {
            m_listGoalItem[i].gameObject.SetActive(true);
            m_listGoalItem[i].SetInfo(list[i], i, list.Count);
        }
    }

    /// <summary>One displayed goal changed: it shows the displayed count and gives a little pop.</summary>
    public virtual void MissionUpdate(int index, MissionInfo info)
    {
        if (index < 0 || index >= m_listGoalItem.Count) return;
        var goal = m_listGoalItem[index];
        goal.SetLabel(info.count, false);
        var t = goal.transform;
        Tweens.Kill(t);
        t.localScale = Vector3.One;
        Tweens.Sequence().Append(t.DOScale(1.2f, 0.1f)).Append(t.DOScale(1f, 0.05f)).SetTarget(t);
        m_GirlAni?.StartAniNoLoop(PlayAni.Wingk);
    }

    /// <summary>
    /// Flies a goal icon from the reporting object to goal <paramref name="index"/>; <paramref name="arrived"/> gets
    /// the index when it lands. Without a pool or an icon template the icon lands at once.
    /// </summary>
    public virtual void GetMissionItemAnim(GameObject? target, int index, MissionKind kind, int sequence, bool isFood, Action<int> arrived)
    {
        var pool = ObjectPool.Instance;
        if (pool == null || PF_GetMissionItem == null || index < 0 || index >= m_listGoalItem.Count
            || !gameObject.activeInHierarchy)
        {
            arrived(index);
            return;
        }
        var icon = pool.GetObject(PF_GetMissionItem, transform).GetComponent<UISprite>();
        if (icon == null) { arrived(index); return; }
        icon.transform.localScale = Vector3.One;
        icon.spriteName = MissionWindow.MissionIcon(kind) ?? "";
        LoadedMissionItemTemps.Add(icon);
        var start = target != null && GameObject.Alive(target) ? Camera.WorldToUI(target.transform.position) : transform.position;
        var end = m_listGoalItem[index].transform.position;
        var flight = StartCoroutine(Fly(icon, new Vector3(start.X, start.Y, 0), end, sequence, isFood, index, arrived));
        _flights.Add(flight);
    }

    // every goal piece flies an icon: the flight is a body from a pool, not a new iterator each time
    private IEnumerator Fly(UISprite icon, Vector3 start, Vector3 end, int sequence, bool isFood, int index, Action<int> arrived) =>
        FlyBody.Rent(this, icon, start, end, sequence, isFood, index, arrived);

    /// <summary>
    /// The icon's flight: a curve through a random control point, turning, faster every frame (a food first
    /// swells for 0.2 s); at the end it goes back to the pool and the goal hears of it.
    /// </summary>
    private sealed class FlyBody : RoutineBody
    {
        private static readonly RoutineBodyPool<FlyBody> Pool = new();
        private static readonly WaitForSeconds FoodSwell = new(0.2f);

        private UI_ThreeMatch _hud = null!;
        private UISprite _icon = null!;
        private Vector3 _start, _end, _control;
        private int _sequence, _index;
        private bool _isFood;
        private Action<int> _arrived = null!;
        private float _v, _t;
        private byte _step;

        public static FlyBody Rent(UI_ThreeMatch hud, UISprite icon, Vector3 start, Vector3 end, int sequence, bool isFood, int index, Action<int> arrived)
        {
            var b = Pool.Rent();
            b._hud = hud;
            b._icon = icon;
            b._start = start;
            b._end = end;
            b._sequence = sequence;
            b._isFood = isFood;
            b._index = index;
            b._arrived = arrived;
            b._step = 0;
            return b;
        }

        public override bool MoveNext()
        {
            var tr = _icon.transform;
            switch (_step)
            {
                case 0:
                    _control = new Vector3(Rng.Range(-1f, 1f), (_start.Y + _end.Y) * 0.5f, 0.1f);
                    _v = MathF.Max(0.025f - 0.003f * _sequence, 0f);
                    _t = 0f;
                    tr.localEulerAngles = Vector3.Zero;
                    tr.position = _start;
                    _step = 1;
                    if (_isFood)
                    {
                        tr.DOScale(1.5f, 0.2f).SetLoops(2, LoopType.Yoyo);
                        Current = FoodSwell;
                        return true;
                    }
                    goto case 1;
                case 1:
                    Current = null;
                    _v += Time.deltaTime * 0.01f;
                    _t += _v;
                    tr.localEulerAngles = new Vector3(0, 0, _t * 360f);
                    float u = MathF.Min(_t, 1f), a = 1 - u;
                    tr.position = a * a * _start + 2 * a * u * _control + u * u * _end;
                    if (_t <= 1f) return true; // the next frame
                    _step = 2;
                    _hud.Landed(_icon, _index, _arrived);
                    return false;
                default:
                    return false;
            }
        }

        protected override void Ended()
        {
            _hud = null!;
            _icon = null!;
            _arrived = null!;
            Current = null;
            Pool.Return(this);
        }
    }

    private void Landed(UISprite icon, int index, Action<int> arrived)
    {
        ObjectPool.Instance?.Restore(icon.gameObject);
        int at = LoadedMissionItemTemps.IndexOf(icon);
        if (at >= 0) { LoadedMissionItemTemps.RemoveAt(at); if (at < _flights.Count) _flights.RemoveAt(at); }
        arrived(index);
        m_GirlAni?.StartAniNoLoop(PlayAni.Wingk);
    }

    /// <summary>
    /// Stops every goal icon in flight; its count is not applied (a new match has new goals). With the pool
    /// active the icons go back to it, otherwise they are only hidden.
    /// </summary>
    public void ClearMissionItemAnim()
    {
        var pool = ObjectPool.Instance;
        if (pool == null || LoadedMissionItemTemps.Count == 0) return;
        for (int i = 0; i < _flights.Count; i++) StopCoroutine(_flights[i]);
        _flights.Clear();
        bool back = pool.gameObject.activeInHierarchy;
        for (int i = 0; i < LoadedMissionItemTemps.Count; i++)
        {
            var go = LoadedMissionItemTemps[i].gameObject;
            if (back) pool.Restore(go);
            else if (GameObject.Alive(go)) go.SetActive(false);
        }
        if (back) LoadedMissionItemTemps.Clear();
        // the hidden icons stay listed; keep one (stopped) flight slot each so the lists stay in step
        else for (int i = 0; i < LoadedMissionItemTemps.Count; i++) _flights.Add(null);
    }

    private static readonly string[] ComboSounds =
        { "compose_well_done", "compose_perfect", "compose_victory", "compose_fantastic", "compose_amazing", "compose_follow me" };

    /// <summary>The combo caption, from combo 4 on.</summary>
    public virtual void ComboText(int combo)
    {
        if (combo <= 3) return;
        int n = Math.Min(combo - 4, 5);
        ShowCaption(n);
        SoundManager.Instance.PlayEffect(ComboSounds[n]);
    }

    /// <summary>The bonus-time banner; it goes back to the pool by itself after 1.1 s.</summary>
    public virtual void BonusTime()
    {
        var pool = ObjectPool.Instance;
        if (pool == null || PF_BonusTime == null) return;
        var go = pool.GetObject(PF_BonusTime, transform);
        go.transform.localScale = Vector3.One;
        go.transform.localPosition = new Vector3(0, 120, 0);
    }

    /// <summary>The caption of the animated shuffle.</summary>
    public virtual void ShufflingText() => ShowCaption(6);

    private void ShowCaption(int n)
    {
        var pool = ObjectPool.Instance;
        if (pool == null || PF_ComboText == null) return;
        pool.GetObject(PF_ComboText, transform).GetComponent<Text_Ani>()?.SetTextAni(n);
    }
}
