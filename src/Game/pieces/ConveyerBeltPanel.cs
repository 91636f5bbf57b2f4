using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>One belt cell as the stage file gives it, JSON text in the belt panel's addData.</summary>
public class ConveyerBeltInfo
{
    public ConveyerBeltType Type;
    public ConveyerBeltDir Dir_In;
    public ConveyerBeltDir Dir_Out;
    /// <summary>The index of the belt's first cell, shared by all its cells.</summary>
    public int WaropIndex;
}

/// <summary>
/// A conveyer-belt cell. After each move every piece on a belt advances one cell; the piece leaving the End
/// comes back at the Start as a copy. One sprite serves every straight cell and one every curve: both are drawn
/// for a piece coming in from the left (the curve leaving downward) and turned or mirrored into place.
/// </summary>
public partial class ConveyerBeltPanel : Panel
{
    /// <summary>World units per second of every belt move.</summary>
    public const float ConveyerBeltSpeed = 1.2f;
    public const Ease ConveyerBeltEase = Ease.InOutQuad;

    public GameObject? m_Mask;
    public SpriteRenderer? m_Active_1_1, m_Active_1_2, m_Active_2_1;
    public GameObject? m_Particle;

    public ConveyerBeltInfo? m_Info;
    /// <summary>On a belt's first cell: the cell of its last one.</summary>
    public Board? EndBoard;
    public bool isStraight = true;

    private TweenHandle _effect;
    private float _arrowPhase;

    /// <summary>The record the cell was set up with (the belt step and the stage start read it).</summary>
    public ConveyerBeltInfo? m_ConveyerBeltInfo => m_Info;

    protected override void Awake()
    {
        base.Awake();
        if (m_Mask != null) return;
        var mask = new GameObject("Mask", transform);
        mask.AddComponent<Mask>().size = new Vector2(MatchDefine.BoardWidth, MatchDefine.BoardHeight);
        m_Mask = mask;
        var parent = m_SpriteRender != null ? m_SpriteRender.transform : transform;
        m_Active_1_1 = Arrow("Arrow_1_1", parent);
        m_Active_1_2 = Arrow("Arrow_1_2", parent);
        m_Active_2_1 = Arrow("Arrow_2_1", parent);
        var particle = new GameObject("Particle", transform);
        var pr = particle.AddComponent<SpriteRenderer>();
        pr.size = new Vector2(MatchDefine.BoardWidth * 0.5f, MatchDefine.BoardHeight);
        pr.spriteName = "Panel_Belt_Gate";
        m_Particle = particle;
    }

    private static SpriteRenderer Arrow(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(0, 0, -0.01f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.size = new Vector2(MatchDefine.BoardWidth * 0.4f, MatchDefine.BoardHeight * 0.4f);
        sr.spriteName = "Panel_Belt_Arrow";
        go.SetActive(false);
        return sr;
    }

    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        m_Info = null;
        EndBoard = null;
        _effect.Kill();
        if (!string.IsNullOrEmpty(addData))
        {
            try
            {
                m_Info = Json.Deserialize<ConveyerBeltInfo>(addData);
            }
            catch (Exception e)
            {
                Util.Debug.LogError("컨베이어벨트 정보를 읽지 못했습니다: " + e.Message);
            }
        }
        Draw();
    }

    /// <summary>The in and out sides are opposite.</summary>
    public static bool IsStraight(ConveyerBeltDir dirIn, ConveyerBeltDir dirOut) => Math.Abs((int)dirIn - (int)dirOut) == 2;

    /// <summary>
    /// The local rotation of the belt sprite for a cell's sides: the straight sprite turned by its in side; the
    /// curve turned when its out side comes just before its in side in the cyclic order, otherwise mirrored.
    /// </summary>
    public static Vector3 SpriteRotation(ConveyerBeltDir dirIn, ConveyerBeltDir dirOut)
    {
        int d = (int)dirIn;
        if (IsStraight(dirIn, dirOut) || dirOut.Next() == dirIn) return new Vector3(0, 0, -90 * d);
        return new Vector3(180, 0, 90 * d);
    }

    /// <summary>Where a side of the cell lies from its centre.</summary>
    public static Vector2 SideOffset(ConveyerBeltDir side, float distance) => side switch
    {
        ConveyerBeltDir.Left => new Vector2(-distance, 0),
        ConveyerBeltDir.Top => new Vector2(0, distance),
        ConveyerBeltDir.Right => new Vector2(distance, 0),
        _ => new Vector2(0, -distance),
    };

    /// <summary>The depth added to a piece passing through that side of a Start or End (still in front of the mask).</summary>
    public static float Lift(ConveyerBeltDir side) => side is ConveyerBeltDir.Left or ConveyerBeltDir.Top ? 0.06f : 0.11f;

    private void Draw()
    {
        SetArrow(false);
        var info = m_Info ?? new ConveyerBeltInfo { Type = ConveyerBeltType.Mid, Dir_In = ConveyerBeltDir.Left, Dir_Out = ConveyerBeltDir.Right };
        isStraight = IsStraight(info.Dir_In, info.Dir_Out);
        if (m_SpriteRender != null)
        {
            if (List_Sprite.Count > 1) m_SpriteRender.spriteName = List_Sprite[isStraight ? 0 : 1];
            m_SpriteRender.transform.localEulerAngles = SpriteRotation(info.Dir_In, info.Dir_Out);
            m_SpriteRender.transform.localScale = Vector3.One;
        }
        bool gate = info.Type != ConveyerBeltType.Mid;
        var side = info.Type == ConveyerBeltType.Start ? info.Dir_In : info.Dir_Out;
        var cell = CellPosition;
        if (m_Mask != null)
        {
            m_Mask.SetActive(gate);
            // the mask is centred; it covers the outside cell the pieces enter from or leave to
            var o = SideOffset(side, MatchDefine.BoardWidth);
            float z = side is ConveyerBeltDir.Left or ConveyerBeltDir.Top ? 0.1f : 0.15f;
            m_Mask.transform.position = cell + new Vector3(o, z);
        }
        if (m_Particle != null)
        {
            m_Particle.SetActive(gate);
            m_Particle.transform.position = cell + new Vector3(SideOffset(side, MatchDefine.BoardWidth * 0.5f), -0.2f);
            float angle = side switch { ConveyerBeltDir.Left => 0, ConveyerBeltDir.Top => 270, ConveyerBeltDir.Right => 180, _ => 90 };
            m_Particle.transform.localEulerAngles = new Vector3(0, 0, angle);
            m_Particle.transform.localScale = Vector3.One;
        }
    }

    private Vector3 CellPosition => m_Board != null ? m_Board.GetBoardPos() : transform.position;

    /// <summary>A belt is never worn down.</summary>
    public override void Brust(Board? arroundRoot, Complete? complete) => complete?.Invoke(false, this);

    /// <summary>Shows or hides the moving arrows: both on a straight cell, the curved one on a curve.</summary>
    public virtual void SetArrow(bool on)
    {
        _arrowPhase = 0;
        if (m_Active_1_1 != null) m_Active_1_1.gameObject.SetActive(on && isStraight);
        if (m_Active_1_2 != null) m_Active_1_2.gameObject.SetActive(on && isStraight);
        if (m_Active_2_1 != null) m_Active_2_1.gameObject.SetActive(on && !isStraight);
        PlaceArrows();
    }

    public void ConveyerBeltStop() => SetArrow(false);

    protected override void Update()
    {
        if (m_Active_1_1 == null || !(m_Active_1_1.gameObject.activeSelf || m_Active_2_1!.gameObject.activeSelf)) return;
        _arrowPhase = (_arrowPhase + Time.deltaTime * ConveyerBeltSpeed / MatchDefine.BoardWidth) % 1f;
        PlaceArrows();
    }

    // The arrows run along the sprite's own in-left direction: straight ones across the cell, the curved one
    // round the corner the curve turns about.
    private void PlaceArrows()
    {
        float w = MatchDefine.BoardWidth;
        if (m_Active_1_1 != null) m_Active_1_1.transform.localPosition = new Vector3(-w * 0.5f + w * _arrowPhase, 0, -0.01f);
        if (m_Active_1_2 != null) m_Active_1_2.transform.localPosition = new Vector3(-w * 0.5f + w * ((_arrowPhase + 0.5f) % 1f), 0, -0.01f);
        if (m_Active_2_1 != null)
        {
            // about the bottom-left corner, from the left edge (90 degrees) to the bottom edge (0)
            float a = MathF.PI * 0.5f * (1f - _arrowPhase);
            float r = w * 0.5f;
            m_Active_2_1.transform.localPosition = new Vector3(-r + r * MathF.Cos(a), -r + r * MathF.Sin(a), -0.01f);
            m_Active_2_1.transform.localEulerAngles = new Vector3(0, 0, -90f * _arrowPhase);
        }
    }

    /// <summary>Parks the cell's piece for the move: the cell is empty until a piece arrives.</summary>
    public virtual void ConveyerBeltInItSetting()
    {
        if (m_Board == null) return;
        m_Board.CoveyerItem = m_Board.m_Item;
        m_Board.m_Item = null;
        SetArrow(true);
    }

    /// <summary>The cell feeding this one: the neighbour on its in side.</summary>
    public Board? Feeder => m_Board == null || m_Info == null ? null : m_Info.Dir_In switch
    {
        ConveyerBeltDir.Left => m_Board.Left,
        ConveyerBeltDir.Top => m_Board.Top,
        ConveyerBeltDir.Right => m_Board.Right,
        _ => m_Board.Bottom,
    };

    /// <summary>Moves this cell's part of the belt; <paramref name="complete"/> runs once when every piece it moves has landed.</summary>
    public virtual void ConveyerBeltMove(Action complete)
    {
        if (m_Board == null || m_Info == null) { complete?.Invoke(); return; }
        switch (m_Info.Type)
        {
            case ConveyerBeltType.Start: MoveStart(complete); break;
            case ConveyerBeltType.End: MoveEnd(complete); break;
            default: MoveMid(complete); break;
        }
    }

    private static Tweener Slide(Item item, Vector3 to) =>
        item.transform.DOMove(to, ConveyerBeltSpeed).SetSpeedBased().SetEase(ConveyerBeltEase);

    private void Land(Item item)
    {
        var cell = m_Board!;
        item.transform.position = cell.GetBoardPos();
        cell.m_MatchingCheck = true;
    }

    private void MoveStart(Action? complete)
    {
        var cell = m_Board!;
        var parked = EndBoard?.CoveyerItem;
        if (parked == null) { complete?.Invoke(); return; }
        var copy = cell.GenItem(parked.m_ItemType, parked.m_Color, parked.m_Value, false, false, true);
        if (copy == null) { complete?.Invoke(); return; }
        if (copy is JellyMon mon && parked is JellyMon from) mon.CopyJellyMon(from.m_EatCnt);
        float lift = Lift(m_Info!.Dir_In);
        var o = SideOffset(m_Info.Dir_In, MatchDefine.BoardWidth);
        copy.transform.position = cell.GetBoardPos() + new Vector3(o, lift);
        _sliding = copy;
        _slideComplete = complete;
        Slide(copy, cell.GetBoardPos() + new Vector3(0, 0, lift)).OnComplete(_slideDone);
        PlayEffect();
    }

    // A belt cell moves one piece per move, and the step waits for every cell before the next: what a slide
    // lands with is kept on the cell, and its calls are made once, not as closures per move.
    private Item? _sliding, _incoming, _leaving;
    private Action? _slideComplete, _endComplete;
    private int _endPending;
    private readonly Action _slideDone, _incomingDone, _leavingDone;

    public ConveyerBeltPanel()
    {
        _slideDone = OnSlideDone;
        _incomingDone = OnIncomingDone;
        _leavingDone = OnLeavingDone;
    }

    private void OnSlideDone()
    {
        var item = _sliding!;
        var complete = _slideComplete;
        _sliding = null;
        _slideComplete = null;
        Land(item);
        complete?.Invoke();
    }

    private void OnIncomingDone()
    {
        var incoming = _incoming!;
        _incoming = null;
        Land(incoming);
        EndDone();
    }

    private void OnLeavingDone()
    {
        var leaving = _leaving!;
        _leaving = null;
        // a copy of it has entered the Start already; this one goes back to the pool
        var cell = m_Board!;
        if (cell.CoveyerItem == leaving) cell.CoveyerItem = null;
        leaving.Destroy();
        EndDone();
    }

    private void EndDone()
    {
        if (--_endPending != 0) return;
        var complete = _endComplete;
        _endComplete = null;
        complete?.Invoke();
    }

    private void MoveMid(Action? complete)
    {
        var cell = m_Board!;
        var feeder = Feeder;
        var item = feeder?.CoveyerItem;
        if (item == null) { complete?.Invoke(); return; }
        cell.m_Item = item;
        item.m_Board = cell;
        _sliding = item;
        _slideComplete = complete;
        Slide(item, cell.GetBoardPos()).OnComplete(_slideDone);
    }

    // Both the incoming piece and the leaving one must have ended before the cell reports its move done, so
    // that nothing slides while the next swap or match check reads the board.
    private void MoveEnd(Action? complete)
    {
        var cell = m_Board!;
        float lift = Lift(m_Info!.Dir_Out);
        _endPending = 1;
        _endComplete = complete;
        var incoming = Feeder?.CoveyerItem;
        if (incoming != null)
        {
            _endPending++;
            cell.m_Item = incoming;
            incoming.m_Board = cell;
            var p = incoming.transform.position;
            incoming.transform.position = new Vector3(p.X, p.Y, p.Z + lift);
            _incoming = incoming;
            Slide(incoming, cell.GetBoardPos() + new Vector3(0, 0, lift)).OnComplete(_incomingDone);
        }
        var leaving = cell.CoveyerItem;
        if (leaving != null)
        {
            _endPending++;
            var p = leaving.transform.position;
            leaving.transform.position = new Vector3(p.X, p.Y, p.Z + lift);
            var o = SideOffset(m_Info.Dir_Out, MatchDefine.BoardWidth);
            _leaving = leaving;
            Slide(leaving, cell.GetBoardPos() + new Vector3(o, lift)).OnComplete(_leavingDone);
        }
        EndDone();
        PlayEffect();
    }

    /// <summary>A pulse of the gate at the belt's entry or exit.</summary>
    public override void PlayEffect()
    {
        if (m_SpriteRender != null) m_SpriteRender.transform.localScale = Vector3.One;
        if (m_Particle == null) return;
        var t = m_Particle.transform;
        _effect.Kill();
        t.localScale = Vector3.One;
        _effect = Tweens.Sequence()
            .Append(t.DOScale(new Vector3(1.5f, 1.5f, 1f), 0.3f).SetEase(Ease.OutBack))
            .AppendInterval(0.5f)
            .Append(t.DOScale(Vector3.One, 0.2f).SetEase(Ease.InBack));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _effect.Kill();
    }
}
