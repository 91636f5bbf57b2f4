using System.Globalization;
using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>
/// The gold-box gift of a stage's first clear: the opener sets <see cref="Gold"/> and calls
/// <see cref="GiftGodeSetting"/>, which grants the gold at once; closing counts the map's gold label up.
/// </summary>
public class SpecialGiftWindow : BackBaseWindow
{
    public int Gold;
    public UILabel? m_goldLabel;

    private Action? _countUp;

    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    /// <summary>Grants the gift: the gold is the player's now; <paramref name="granted"/> runs first (the box counts as opened).</summary>
    public void GiftGodeSetting(Action? granted = null)
    {
        granted?.Invoke();
        if (m_goldLabel != null) m_goldLabel.text = "+" + Gold.ToString(CultureInfo.InvariantCulture);
        var data = PauseWindow.Data;
        data.AddGold(Gold);
        var hud = WorldMapUI.instance;
        if (hud != null)
        {
            hud.addmoney = Gold;
            CloseCall = _countUp ??= hud.AddMyGold;
        }
    }

    internal static Template BuildTemplate() => Define<SpecialGiftWindow>(WindowIds.special_gift_window, (root, w) =>
    {
        MapArt.EnsureRegistered();
        var frame = Frame(root, 600, 640, TextRows.GoldBoxTitle, w.BackButtonClick);
        Sprite(root.transform, "Shine", "Win_Shine", 340, 340, 0, 90, InnerDepth);
        Sprite(root.transform, "Box", "Map_GoldBox", 200, 200, 0, 100, ContentDepth);
        Body(root.transform, "Info", TextRows.GoldBoxInfo, 0, -60, 520);
        Sprite(root.transform, "Coin", "icon_gold", 64, 64, -70, -135, ContentDepth);
        var gold = Label(root.transform, "Gold", -1, 54, Color.Hex("#ffd23a"), 30, -135, ContentDepth + 1);
        gold.outlineColor = Color.Hex("#7a4300");
        gold.outlineWidth = 4;
        w.m_goldLabel = gold;
        Button(root.transform, "Btn_Collect", "Btn_Green", 280, 104, 0, frame.Bottom + 95, ButtonDepth, TextRows.Collect, w.BackButtonClick);
        RiseAway(root);
    });
}
