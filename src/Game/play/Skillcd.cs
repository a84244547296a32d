using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Events;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play.Events;

namespace Wrecktown.Game.Play;

/// <summary>
/// The cooldown sweep on a skill button: a filled image that empties over the shared cooldown announced by
/// <c>EventUsingSkill</c>, shown on unlocked skills and hidden on locked ones; a city reset freezes it at once and
/// clears it half a second later. Its skill is the name of its parent. Placed on the overlay node in the layout;
/// hooks and handlers run on the main thread.
/// </summary>
public sealed class Skillcd : Behaviour
{
    /// <summary>Seconds between a city reset and the clearing of the sweep.</summary>
    public const float ResetDelay = 0.5f;

    private float coolingTime;
    private float currentTime;
    private Image? cdImage;
    private bool Incd;
    private bool m_Subscribed;

    // Every use of a skill logs a line or two from each of the eighteen buttons: made once per button, not per use.
    private string? m_LinesFor;
    private string m_LockedLine = string.Empty;
    private string m_UnlockedLine = string.Empty;
    private string m_ShownLine = string.Empty;
    private string m_HiddenLine = string.Empty;

    /// <summary>The sweep is running.</summary>
    public bool InCooldown => Incd;

    /// <summary>The share of the cooldown still to run, as shown.</summary>
    public float Fill => cdImage?.FillAmount ?? 0f;

    /// <summary>The skill of the button: the parent's name.</summary>
    public string Skill => Node.Parent?.Name ?? string.Empty;

    /// <summary>Clears the sweep after a reset; called by name.</summary>
    public void ResetSkill()
    {
        if (cdImage != null)
        {
            cdImage.FillAmount = 0f;
        }

        Log.Info(Skill);
        if (!IsUnlocked())
        {
            Node.SetActive(false);
        }
    }

    protected override void Awake()
    {
        var hub = GameEntry.Event;
        if (hub != null)
        {
            hub.Subscribe(EventUsingSkill.EventId, Cooling);
            hub.Subscribe(EventHouseReset.EventId, Reset);
            m_Subscribed = true;
        }

        cdImage = Node.GetBehaviour<Image>();
        if (cdImage != null)
        {
            cdImage.FillAmount = 0f;
        }

        Log.Info($"skill:{Skill},lockState:{IsUnlocked()}");
        MakeLines();
    }

    protected override void Update()
    {
        if (currentTime < coolingTime && Incd)
        {
            currentTime += Time.DeltaTime;
            if (cdImage != null)
            {
                cdImage.FillAmount = 1f - (currentTime / coolingTime);
                if (cdImage.FillAmount <= 0f)
                {
                    Incd = false;
                }
            }
        }
    }

    protected override void OnDestroy()
    {
        if (!m_Subscribed)
        {
            return;
        }

        m_Subscribed = false;
        try
        {
            GameEntry.Event?.Unsubscribe(EventUsingSkill.EventId, Cooling);
            GameEntry.Event?.Unsubscribe(EventHouseReset.EventId, Reset);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or ObjectDisposedException)
        {
            // The hub may be gone with the framework at shutdown; nothing is left to undo.
        }
    }

    private bool IsUnlocked() => GameEntry.Setting?.GetBool(Skill, false) == true;

    private void Cooling(object? sender, GameEventArgs e)
    {
        if (e is EventUsingSkill ne)
        {
            coolingTime = ne.m_time;
            currentTime = 0f;
            Incd = true;
        }

        bool unlocked = IsUnlocked();
        MakeLines();
        Log.Info(unlocked ? m_UnlockedLine : m_LockedLine);
        if (unlocked)
        {
            Log.Info(m_ShownLine);
            Node.SetActive(true);
        }
        else
        {
            Node.SetActive(false);
            Log.Info(m_HiddenLine);
        }
    }

    private void MakeLines()
    {
        string skill = Skill;
        if (ReferenceEquals(skill, m_LinesFor))
        {
            return;
        }

        m_LinesFor = skill;
        m_LockedLine = $"--skill:{skill},lockState:{false}";
        m_UnlockedLine = $"--skill:{skill},lockState:{true}";
        m_ShownLine = $"--skill:{skill}显示";
        m_HiddenLine = $"--skill:{skill}不显示";
    }

    private void Reset(object? sender, GameEventArgs e)
    {
        Invoke(nameof(ResetSkill), ResetDelay);
        Incd = false;
    }
}
