using System.Collections;
using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The fall motion of one piece: its speeds carry over from cell to cell while it keeps falling.
/// The gravity issue completes it (slide chains, warps); this much moves a piece onto its cell.
/// </summary>
public sealed class ItemDrop
{
    public const float C_StartSpeed = 8.8f;
    public const float E_StartSpeed = 0.5f;
    public const float MaxSpeed = 20f;

    public float C_Speed = C_StartSpeed;
    public float E_Speed = E_StartSpeed;
    public float Accel;
    public int consecutively;
    public bool CreateDrop;
    public bool FirstBoardDrop = true;

    /// <summary>The start values, as a piece has them when it is bound to a cell.</summary>
    public void Reset()
    {
        C_Speed = C_StartSpeed;
        E_Speed = E_StartSpeed;
        Accel = 0f;
        CreateDrop = false;
        FirstBoardDrop = true;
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

    /// <summary>Whether a piece moving from side <paramref name="dir"/> has reached or passed the target.</summary>
    public static bool Arrive(DROP_DIR dir, Vector3 piece, Vector3 target) => dir switch
    {
        DROP_DIR.U => target.Y >= piece.Y,
        DROP_DIR.D => target.Y <= piece.Y,
        DROP_DIR.L => target.X <= piece.X,
        DROP_DIR.R => target.X >= piece.X,
        _ => false,
    };

    public IEnumerator Co_ItemDrop(Item item, Vector3 target, bool create, bool side, Board? board, Action? complete, DROP_DIR dir)
    {
        var t = item.transform;
        if (create) CreateDrop = true;
        if (side) E_Speed = consecutively + 2.4f;
        var delta = target - t.position;
        var direction = delta.LengthSquared() > 0f ? Vector3.Normalize(delta) : Vector3.Zero;
        while (true)
        {
            float speed;
            if (CreateDrop)
            {
                Accel += 0.03f;
                C_Speed = MathF.Min(C_Speed + Accel, MaxSpeed);
                speed = C_Speed;
            }
            else
            {
                if (FirstBoardDrop) { Accel += 0.08f; E_Speed += Accel; }
                else E_Speed += 0.08f;
                E_Speed = MathF.Min(E_Speed, MaxSpeed);
                speed = E_Speed;
            }
            t.position += direction * (Time.deltaTime * speed);
            var pos = t.position;
            float distance = Vector3.Distance(pos, target);
            if (Arrive(dir, pos, target) || (board == null && distance <= 0.2f)) break;
            if (distance > 10f)
            {
                Util.Debug.LogError("블록이 위로 이동 중이네...? " + dir);
                break;
            }
            yield return null;
        }

        if (item.m_ItemType == ItemType.Rainbow) t.position = new Vector3(target.X, target.Y, t.position.Z);
        else t.position = target;

        if (board == null || board.CheckLastDrop())
        {
            if (board != null)
            {
                SoundManager.Instance.PlayEffect("drop", false, 0.5f, null, 3f);
                item.ListDropAnim(dir);
            }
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
        }
        complete?.Invoke();
    }
}
