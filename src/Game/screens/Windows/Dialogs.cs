using System.Globalization;
using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>
/// A confirmation with a title, a picture, a count and one OK button; filled through <see cref="SetUI"/> right
/// after it opens. The back key acts as OK; the exit button closes without the OK action.
/// </summary>
public class OneButtonWindow : BackBaseWindow
{
    public Action? m_oKButtonAction;
    public UILabel? m_titleText;
    public UILabel? m_noticeText;
    public UILabel? m_countText;
    public UISprite? m_imageSprite;

    public override void OnInit() { }
    public void Show() { }

    public override void BackButtonClick() => OnOKClickButton();

    /// <summary>
    /// Title and notice get those text-table rows (empty for a negative index), the count "+" and the count
    /// (empty when negative), the picture the atlas sprite at its own size; <paramref name="oKAction"/> waits for OK.
    /// </summary>
    public virtual void SetUI(int titleIndex, int noticeIndex, int count, string imageName, Action? oKAction)
    {
        var tables = TableDataManager.Instance;
        if (m_titleText != null) m_titleText.text = titleIndex < 0 ? "" : tables.GetLocalizeText(titleIndex);
        if (m_noticeText != null) m_noticeText.text = noticeIndex < 0 ? "" : tables.GetLocalizeText(noticeIndex);
        if (m_countText != null) m_countText.text = count < 0 ? "" : "+" + count.ToString(CultureInfo.InvariantCulture);
        if (m_imageSprite != null)
        {
            m_imageSprite.spriteName = string.IsNullOrEmpty(imageName) ? null : imageName;
            m_imageSprite.MakePixelPerfect();
        }
        m_oKButtonAction = oKAction;
    }

    /// <summary>Runs the OK action once and closes.</summary>
    public void OnOKClickButton()
    {
        var action = m_oKButtonAction;
        m_oKButtonAction = null;
        action?.Invoke();
        Close();
    }

    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<OneButtonWindow>(WindowIds.one_button_window, (root, w) =>
    {
        BuildBody(root, w, out var frame);
        Button(root.transform, "Btn_OK", "Btn_Green", 280, 104, 0, frame.Bottom + 95, ButtonDepth, 400, w.OnOKClickButton);
    });

    /// <summary>The frame, picture, count and notice that both confirmation dialogs share.</summary>
    protected static void BuildBody(GameObject root, OneButtonWindow w, out FrameParts frame)
    {
        frame = Frame(root, 600, 640, NoTitleText, w.ExitClick);
        w.m_titleText = frame.title;
        Sprite(root.transform, "Shine", "Win_Shine", 330, 330, 0, 120, InnerDepth);
        w.m_imageSprite = Sprite(root.transform, "Image", "", 128, 128, 0, 120, ContentDepth);
        var count = Label(root.transform, "Count", -1, 54, Color.Hex("#ffd23c"), 0, 30, ContentDepth + 1, 300);
        count.outlineColor = Color.Hex("#7a3a06");
        count.outlineWidth = 4;
        w.m_countText = count;
        w.m_noticeText = Body(root.transform, "Notice", -1, 0, -75, 520, 36);
        RiseAway(root);
    }
}

/// <summary>
/// The confirmation with OK and close buttons. The close button runs its own action and forgets both; the back
/// key acts as the close button.
/// </summary>
public class TwoButtonWindow : OneButtonWindow
{
    public Action? m_closeButtonAction;

    public void SetUI(int titleIndex, int noticeIndex, int count, string imageName, Action? oKAction, Action? closeAction)
    {
        m_closeButtonAction = closeAction;
        SetUI(titleIndex, noticeIndex, count, imageName, oKAction);
    }

    public override void BackButtonClick() => OnCloseClickButton();

    public void OnCloseClickButton()
    {
        var action = m_closeButtonAction;
        m_closeButtonAction = null;
        m_oKButtonAction = null;
        action?.Invoke();
        Close();
    }

    internal static new Template BuildTemplate() => Define<TwoButtonWindow>(WindowIds.two_button_window, (root, w) =>
    {
        BuildBody(root, w, out var frame);
        Button(root.transform, "Btn_Close", "Btn_Blue", 240, 104, -135, frame.Bottom + 95, ButtonDepth, 401, w.OnCloseClickButton);
        Button(root.transform, "Btn_OK", "Btn_Green", 240, 104, 135, frame.Bottom + 95, ButtonDepth, 400, w.OnOKClickButton);
    });
}

/// <summary>A message with one button whose action runs after the window closes; the title is text 190.</summary>
public class NoticeWindow : BackBaseWindow
{
    public const int TitleText = 190;

    public UILabel? m_noticeTxt;
    public UILabel? m_titleTtxt;
    public Action? m_clickAction;

    public override void OnInit()
    {
        if (m_titleTtxt != null) m_titleTtxt.text = TableDataManager.Instance.GetLocalizeText(TitleText);
    }

    public void notice_setting(string notice, Action? action)
    {
        if (m_noticeTxt != null) m_noticeTxt.text = notice ?? "";
        m_clickAction = action;
    }

    /// <summary>Closes, then runs the action (which stays set for the next press).</summary>
    public void ButtonClick()
    {
        Close();
        m_clickAction?.Invoke();
    }

    public void ExitClick() => Close();
    public override void BackButtonClick() => Close();

    internal static Template BuildTemplate() => Define<NoticeWindow>(WindowIds.notice_window, (root, w) =>
    {
        var frame = Frame(root, 600, 500, NoTitleText, w.ExitClick);
        w.m_titleTtxt = frame.title;
        Sprite(root.transform, "Icon", "icon_notice", 96, 96, 0, 120, ContentDepth);
        w.m_noticeTxt = Body(root.transform, "Notice", -1, 0, 5, 520, 36);
        Button(root.transform, "Btn_OK", "Btn_Green", 280, 104, 0, frame.Bottom + 95, ButtonDepth, 400, w.ButtonClick);
        RiseAway(root);
    });
}

/// <summary>
/// The large notice (the update notice): a long message, a confirm button, and a check that skips the notice
/// for the rest of the day ("notice_skip" holds the day it was ticked).
/// </summary>
public class BigNoticeWindow : BackBaseWindow
{
    public const string SkipKey = PrefKeys.NoticeSkip;

    public UILabel? notice_txt;
    public UILabel? title_txt;
    public Action? button_action;
    public UISprite? check;

    public override void OnInit()
    {
        if (title_txt != null) title_txt.text = TableDataManager.Instance.GetLocalizeText(NoticeWindow.TitleText);
        check?.gameObject.SetActive(false);
    }

    public void notice_setting(string notice, Action? action)
    {
        if (notice_txt != null) notice_txt.text = notice ?? "";
        button_action = action;
    }

    public void ButtonClick()
    {
        Close();
        button_action?.Invoke();
    }

    /// <summary>Ticks or clears the check; ticked, the notice stays away for the rest of today.</summary>
    public void CheckBtn()
    {
        if (check == null) return;
        bool on = !check.gameObject.activeSelf;
        check.gameObject.SetActive(on);
        // the local day, culture-invariant, which the update check parses back
        SecurityPlayerPrefs.SetString(SkipKey, on ? StoredDate.Write(Clock.Current.Now) : "");
    }

    public void ExitClick() => Close();
    public override void BackButtonClick() => Close();

    /// <summary>The caption of the check. The text table has no row for it yet.</summary>
    public const string SkipCaption = "Don't show again today";

    internal static Template BuildTemplate() => Define<BigNoticeWindow>(WindowIds.big_notice_window, (root, w) =>
    {
        var frame = Frame(root, 640, 880, NoTitleText, w.ExitClick);
        w.title_txt = frame.title;
        Inner(root.transform, 560, 540, 0, 90);
        w.notice_txt = Body(root.transform, "Notice", -1, 0, 90, 520, 36);
        var box = Sprite(root.transform, "Btn_Check", "Check_Box", 64, 64, -200, -250, ContentDepth);
        box.gameObject.AddComponent<UIButton>().onClick += w.CheckBtn;
        w.check = Sprite(box.transform, "check", "Check_Mark", 64, 64, 4, 6, ContentDepth + 1);
        var caption = Label(root.transform, "CheckCaption", -1, 32, TextBrown, -155, -250, ContentDepth, 400);
        caption.text = SkipCaption;
        caption.pivot = Pivot.Left;
        caption.alignment = TextAlignment.Left;
        Button(root.transform, "Btn_OK", "Btn_Green", 280, 104, 0, frame.Bottom + 95, ButtonDepth, 400, w.ButtonClick);
        RiseAway(root);
    });
}

/// <summary>A window whose content is all on its template (privacy policy, terms of service): it only closes.</summary>
public class NormalWindow : BackBaseWindow
{
    public override void OnInit() { }
    public void ExitClick() => Close();
    public override void BackButtonClick() => Close();

    internal static Template BuildTemplate(WindowIds id, int titleIndex, string text) => Define<NormalWindow>(id, (root, w) =>
    {
        var frame = Frame(root, 660, 1060, titleIndex, w.ExitClick);
        Inner(root.transform, 600, 770, 0, 25);
        var list = Label(root.transform, "TextList", -1, 30, TextBrown, -280, 395, ContentDepth);
        list.pivot = Pivot.TopLeft;
        list.alignment = TextAlignment.Left;
        list.SetSize(560, 740);
        list.text = text;
        list.gameObject.AddComponent<UITextList>().textLabel = list;
        list.gameObject.AddComponent<AddUITextList>();
        Button(root.transform, "Btn_OK", "Btn_Green", 280, 104, 0, frame.Bottom + 90, ButtonDepth, 402, w.ExitClick);
        RiseAway(root);
    });
}
