using System.Collections;
using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The fall motion of one piece, one step per frame. The speeds carry over from cell to cell while the piece
/// keeps falling and return to the start values when it stops, so a long fall keeps accelerating.
/// </summary>
public sealed class ItemDrop
{
    /// <summary>Start speed of a newly created piece (units per second).</summary>
    public const float C_StartSpeed = 8.8f;
    /// <summary>Start speed of a piece moved from another cell.</summary>
    public const float E_StartSpeed = 0.5f;
    public const float MaxSpeed = 20f;
    /// <summary>Per-frame acceleration increment of a created piece.</summary>
    public const float CreateAccel = 0.03f;
    /// <summary>Per-frame increment of a moved piece (of its acceleration on its first cell).</summary>
    public const float MoveAccel = 0.08f;
    /// <summary>A fall farther than this from its target is a fault: it ends at the target at once.</summary>
    public const float MaxDistance = 10f;
    /// <summary>A fall without a target cell (out through a warp) ends this close to its point.</summary>
    public const float FreeArriveDistance = 0.2f;

    public float C_Speed = C_StartSpeed;
    public float E_Speed = E_StartSpeed;
    public float Accel;
    /// <summary>Cells slid in a row; the piece counts them.</summary>
    public int consecutively;
    /// <summary>The current fall began at creation.</summary>
    public bool CreateDrop;
    /// <summary>The piece is on the first cell of its fall.</summary>
    public bool FirstBoardDrop = true;

    /// <summary>The start values, as a piece has them when it is bound to a cell or stops.</summary>
    public void Reset()
    {
        C_Speed = C_StartSpeed;
        E_Speed = E_StartSpeed;
        Accel = 0f;
        CreateDrop = false;
        FirstBoardDrop = true;
    }

    /// <summary>The start values (the piece's own Init sets them; nothing calls this).</summary>
    public void Init() => Reset();

    /// <summary>The values of a slide (nothing calls this).</summary>
    public void Init_Side()
    {
        Accel = 0f;
        CreateDrop = false;
        FirstBoardDrop = false;
    }

    public void Copy(ItemDrop other)
    {
        C_Speed = other.C_Speed;
        E_Speed = other.E_Speed;
        Accel = other.Accel;
        consecutively = other.consecutively;
        CreateDrop = other.CreateDrop;
        FirstBoardDrop = other.FirstBoardDrop;
    }

    /// <summary>Whether a piece falling from side <paramref name="dir"/> has reached or passed the target.</summary>
    public static bool Arrive(DROP_DIR dir, Vector3 piece, Vector3 target) => dir switch
    {
        DROP_DIR.U => target.Y >= piece.Y,
        DROP_DIR.D => target.Y <= piece.Y,
        DROP_DIR.L => target.X <= piece.X,
        DROP_DIR.R => target.X >= piece.X,
        _ => false,
    };

    /// <summary>
    /// Moves <paramref name="item"/> to <paramref name="target"/>. <paramref name="board"/> is the cell it falls
    /// into, or none for a fall out of sight (a warp entrance); <paramref name="dir"/> is the side the fall comes
    /// from. The completion runs once when the piece is there, whether it stops or goes on falling.
    /// A falling piece starts one per cell, so the routine is a body from a pool, not a new iterator each time.
    /// </summary>
    public IEnumerator Co_ItemDrop(Item item, Vector3 target, bool create, bool side, Board? board, Action? complete, DROP_DIR dir) =>
        Fall.Rent(this, item, target, create, side, board, complete, dir);

    /// <summary>One frame of a fall: speed up, move, and at the target land; true while it goes on.</summary>
    private bool FallStep(Item item, Vector3 target, Vector3 direction, Board? board, DROP_DIR dir)
    {
        var t = item.transform;
        float speed;
        if (CreateDrop)
        {
            Accel += CreateAccel;
            C_Speed = MathF.Min(C_Speed + Accel, MaxSpeed);
            speed = C_Speed;
        }
        else
        {
            if (FirstBoardDrop)
            {
                Accel += MoveAccel;
                E_Speed += Accel;
            }
            else E_Speed += MoveAccel;
            E_Speed = MathF.Min(E_Speed, MaxSpeed);
            speed = E_Speed;
        }
        t.position += direction * (Time.deltaTime * speed);
        var pos = t.position;
        float distance = Vector3.Distance(pos, target);
        if (Arrive(dir, pos, target) || (board == null && distance <= FreeArriveDistance)) return false;
        if (distance > MaxDistance)
        {
            Util.Debug.LogError("블록이 위로 이동 중이네...? " + dir);
            return false;
        }
        return true;
    }

    /// <summary>The piece is at its target: set it there and keep or drop the speeds for the next cell.</summary>
    private void Land(Item item, Vector3 target, bool side, Board? board, DROP_DIR dir)
    {
        var t = item.transform;
        // a rainbow keeps its own depth (it is drawn above its neighbours)
        if (item.m_ItemType == ItemType.Rainbow) t.position = new Vector3(target.X, target.Y, t.position.Z);
        else t.position = target;

        if (board == null)
        {
            Reset();
        }
        else if (board.CheckLastDrop())
        {
            SoundManager.Instance.PlayEffect("drop", false, 0.5f, null, 3f);
            item.ListDropAnim(dir);
            Reset();
        }
        else if (side)
        {
            Accel = 0f;
            CreateDrop = false;
            FirstBoardDrop = false;
        }
        else
        {
            FirstBoardDrop = false;
            // a created piece that lands on a chain already holding pieces starts over slow
            if (CreateDrop && board.AnyGravityReferenceHoldsPiece()) Reset();
        }
    }

    /// <summary>The fall routine: set up on its first step, then one <see cref="FallStep"/> a frame, then land.</summary>
    private sealed class Fall : RoutineBody
    {
        private static readonly RoutineBodyPool<Fall> Pool = new();

        private ItemDrop _drop = null!;
        private Item _item = null!;
        private Vector3 _target, _direction;
        private bool _create, _side, _begun;
        private Board? _board;
        private Action? _complete;
        private DROP_DIR _dir;

        public static Fall Rent(ItemDrop drop, Item item, Vector3 target, bool create, bool side, Board? board, Action? complete, DROP_DIR dir)
        {
            var f = Pool.Rent();
            f._drop = drop;
            f._item = item;
            f._target = target;
            f._create = create;
            f._side = side;
            f._board = board;
            f._complete = complete;
            f._dir = dir;
            f._begun = false;
            return f;
        }

        public override bool MoveNext()
        {
            var drop = _drop;
            if (!_begun)
            {
                _begun = true;
                if (_create) drop.CreateDrop = true;
                if (_side) drop.E_Speed = drop.consecutively + 2.4f;
                var delta = _target - _item.transform.position;
                _direction = delta.LengthSquared() > 0f ? Vector3.Normalize(delta) : Vector3.Zero;
            }
            if (drop.FallStep(_item, _target, _direction, _board, _dir)) return true; // the next frame
            drop.Land(_item, _target, _side, _board, _dir);
            _complete?.Invoke();
            return false;
        }

        protected override void Ended()
        {
            _drop = null!;
            _item = null!;
            _board = null;
            _complete = null;
            Pool.Return(this);
        }
    }
}
