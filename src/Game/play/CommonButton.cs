using Wrecktown.Engine.Input;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Pooling;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Play;

/// <summary>
/// A panel button of the play screen: hover and press transparency, the click sound, the selected background of
/// its group, a rewarded video instead of anything else while its item is locked, and the click actions bound in
/// the layout, run on the press. A press by a tagged button raises <c>EventSelecting</c>, so the same press is not
/// also a tap on the city. Placed on the buttons in the layout; pointer callbacks run in the UI's pointer step.
/// </summary>
public sealed class CommonButton : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public const float FadeTime = 0.3f;
    public const float OnHoverAlpha = 0.7f;
    public const float OnClickAlpha = 0.6f;

    /// <summary>The sound of every press.</summary>
    public const int ClickSoundId = 21;

    public const string SkillTag = "Skill";
    public const string BackdropTag = "BGbutton";
    public const string WeatherTag = "Weather";
    public const string GameButtonTag = "GameButton";

    private static readonly List<SceneNode> s_Group = new();

    /// <summary>Background of a skill button: [0] not selected, [1] selected.</summary>
    public Sprite[] SkillBg = [];

    /// <summary>Background of a backdrop or weather button: [0] not selected, [1] selected.</summary>
    public Sprite[] BackgroundBg = [];

    /// <summary>Run when the pointer enters the button.</summary>
    public UIActionList m_OnHover = new();

    /// <summary>Run when the button is pressed and its item is not locked.</summary>
    public UIActionList m_OnClick = new();

    private CanvasGroup? m_CanvasGroup;

    /// <summary>The group whose alpha is the button's transparency.</summary>
    public CanvasGroup CanvasGroup => m_CanvasGroup ??= CanvasGroup.GetOrAdd(Node);

    /// <summary>
    /// Shows <paramref name="selected"/> as the chosen one among the children of <paramref name="parent"/> with the
    /// tag: its selected background, every other one its plain background. Works on hidden panels too.
    /// </summary>
    public static void ShowSelected(SceneNode? parent, string selected, string tag = SkillTag)
    {
        if (parent == null)
        {
            return;
        }

        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Tag == tag && child.GetBehaviour<CommonButton>() is { } button)
            {
                button.ShowBackground(child.Name == selected);
            }
        }
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        StopAllRoutines();
        StartRoutine(CanvasGroup.FadeToAlpha(OnHoverAlpha, FadeTime));
        m_OnHover.Invoke();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        StopAllRoutines();
        StartRoutine(CanvasGroup.FadeToAlpha(1f, FadeTime));
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        GameEntry.Sound?.PlaySound(ClickSoundId);
        if (eventData.Button != PointerButton.Primary)
        {
            return;
        }

        Press();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Primary)
        {
            StopAllRoutines();
            CanvasGroup.Alpha = OnHoverAlpha;
        }
    }

    protected override void Awake() => m_CanvasGroup ??= CanvasGroup.GetOrAdd(Node);

    protected override void OnDisable()
    {
        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.Alpha = 1f;
        }
    }

    /// <summary>The primary press: everything after the click sound.</summary>
    private void Press()
    {
        string tag = Node.Tag;
        if (tag is SkillTag or BackdropTag or WeatherTag or GameButtonTag)
        {
            GameEntry.Event!.Fire(this, RecyclePool.Acquire<EventSelecting>());
        }

        if (tag is SkillTag or BackdropTag or WeatherTag)
        {
            if (!GameEntry.Setting!.GetBool(Node.Name, false))
            {
                GameEntry.Ad?.ShowRewardedVideoAd(Node.Name);
                return;
            }

            SelectInGroup(tag);
            if (tag == SkillTag)
            {
                GameEntry.Event!.Fire(this, RecyclePool.Acquire<EventSelectSkill>().Fill(Node.Name));
            }
        }

        StopAllRoutines();
        CanvasGroup.Alpha = OnClickAlpha;
        m_OnClick.Invoke();
    }

    /// <summary>Every active button of the tag shows its plain background, this one the selected one.</summary>
    private void SelectInGroup(string tag)
    {
        var pictures = tag == SkillTag ? SkillBg : BackgroundBg;
        if (pictures.Length < 2)
        {
            return;
        }

        s_Group.Clear();
        Engine.Scenes.FindAllWithTag(tag, s_Group);
        foreach (var node in s_Group)
        {
            if (node.GetBehaviour<Image>() is { } image)
            {
                image.Sprite = pictures[0];
            }
        }

        s_Group.Clear();
        ShowBackground(true);
    }

    private void ShowBackground(bool selected)
    {
        var pictures = Node.Tag == SkillTag ? SkillBg : BackgroundBg;
        if (pictures.Length >= 2 && Node.GetBehaviour<Image>() is { } image)
        {
            image.Sprite = pictures[selected ? 1 : 0];
        }
    }
}
