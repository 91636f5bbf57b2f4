using Threematch.Engine;

namespace Threematch;

/// <summary>Puts a text-table row in the current language on its label whenever it is enabled.</summary>
public class TextLocalization : Component
{
    /// <summary>The label; taken from the same object when not set.</summary>
    public UILabel? Text;
    /// <summary>The text-table row to show (a scene value).</summary>
    public int TextIndex;

    protected override void OnEnable() => TextSetting();

    /// <summary>Shows the row again, for windows that refresh their labels after a language change.</summary>
    public void TextSetting()
    {
        Text ??= GetComponent<UILabel>();
        if (Text == null) return;
        Text.text = TableDataManager.Instance.GetLocalizeText(TextIndex);
    }
}
