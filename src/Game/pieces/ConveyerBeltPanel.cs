using Threematch.Engine;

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

/// <summary>A conveyer-belt cell. It reads its cell record here; the belt's movement and look come with the belt issue.</summary>
public partial class ConveyerBeltPanel : Panel
{
    public ConveyerBeltInfo? m_Info;
    /// <summary>On a belt's first cell: the cell of its last one.</summary>
    public Board? EndBoard;

    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        m_Info = null;
        if (string.IsNullOrEmpty(addData)) return;
        try
        {
            m_Info = Json.Deserialize<ConveyerBeltInfo>(addData);
        }
        catch (Exception e)
        {
            Util.Debug.LogError("컨베이어벨트 정보를 읽지 못했습니다: " + e.Message);
        }
    }
}
