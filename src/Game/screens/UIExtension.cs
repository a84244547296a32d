using System.Collections;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scheduling;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Forms;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.DataRows;

namespace Wrecktown.Game.Screens;

/// <summary>
/// Forms by form identifier through the UIForm table, and the fades every screen uses. Main thread only.
/// </summary>
public static class UIExtension
{
    /// <summary>Opens a form by identifier; the serial id, or null when nothing was opened.</summary>
    public static int? OpenUIForm(this FormManager uiComponent, UIFormId uiFormId, object? userData = null) =>
        uiComponent.OpenUIForm((int)uiFormId, userData);

    /// <summary>
    /// Opens a form by the id of its UIForm row, in the row's group with the row's pause flag. A single-instance
    /// form that is already loading or open is not opened again (null). A missing row logs a warning (null).
    /// </summary>
    public static int? OpenUIForm(this FormManager uiComponent, int uiFormId, object? userData = null)
    {
        var row = GetRow(uiFormId);
        if (row == null)
        {
            Log.Warning($"Can not load UI form '{uiFormId}' from data table.");
            return null;
        }

        string assetPath = AssetUtility.GetUIFormAsset(row.AssetName);
        if (!row.AllowMultiInstance && (uiComponent.IsLoadingForm(assetPath) || uiComponent.HasForm(assetPath)))
        {
            return null;
        }

        return uiComponent.OpenForm(assetPath, row.UIGroupName, Constant.AssetPriority.UIFormAsset, row.PauseCoveredUIForm, userData);
    }

    public static bool HasUIForm(this FormManager uiComponent, UIFormId uiFormId, string? uiGroupName = null) =>
        uiComponent.HasUIForm((int)uiFormId, uiGroupName);

    /// <summary>Whether a form of the identifier is open (in the group, when one is named).</summary>
    public static bool HasUIForm(this FormManager uiComponent, int uiFormId, string? uiGroupName = null)
    {
        var row = GetRow(uiFormId);
        if (row == null)
        {
            return false;
        }

        string assetPath = AssetUtility.GetUIFormAsset(row.AssetName);
        if (string.IsNullOrEmpty(uiGroupName))
        {
            return uiComponent.HasForm(assetPath);
        }

        var group = uiComponent.GetGroup(uiGroupName);
        return group != null && group.HasForm(assetPath);
    }

    public static UGuiForm? GetUIForm(this FormManager uiComponent, UIFormId uiFormId, string? uiGroupName = null) =>
        uiComponent.GetUIForm((int)uiFormId, uiGroupName);

    /// <summary>The open form of the identifier (in the group, when one is named), or null.</summary>
    public static UGuiForm? GetUIForm(this FormManager uiComponent, int uiFormId, string? uiGroupName = null)
    {
        var row = GetRow(uiFormId);
        if (row == null)
        {
            return null;
        }

        string assetPath = AssetUtility.GetUIFormAsset(row.AssetName);
        Form? form;
        if (string.IsNullOrEmpty(uiGroupName))
        {
            form = uiComponent.GetForm(assetPath);
        }
        else
        {
            form = uiComponent.GetGroup(uiGroupName)?.GetForm(assetPath);
        }

        return form?.Logic as UGuiForm;
    }

    /// <summary>Closes the form carrying <paramref name="uiForm"/> at once.</summary>
    public static void CloseUIForm(this FormManager uiComponent, UGuiForm uiForm) => uiComponent.CloseForm(uiForm);

    /// <summary>
    /// A frame routine that fades the group's alpha linearly from its current value to <paramref name="alpha"/>
    /// over <paramref name="duration"/> seconds of game time (so it stands still while the game is paused),
    /// waiting for the end of each frame; it ends on exactly <paramref name="alpha"/>. A duration of 0 or less
    /// sets it at once. The caller starts it.
    /// </summary>
    public static IEnumerator FadeToAlpha(this CanvasGroup canvasGroup, float alpha, float duration)
    {
        float time = 0f;
        float originalAlpha = canvasGroup.Alpha;
        while (time < duration)
        {
            time += canvasGroup.Time.DeltaTime;
            canvasGroup.Alpha = Lerp(originalAlpha, alpha, time / duration);
            yield return WaitForEndOfFrame.Instance;
        }

        canvasGroup.Alpha = alpha;
    }

    /// <summary>The same easing as <see cref="FadeToAlpha"/>, applied to a slider's value.</summary>
    public static IEnumerator SmoothValue(this Slider slider, float value, float duration)
    {
        float time = 0f;
        float originalValue = slider.Value;
        while (time < duration)
        {
            time += slider.Time.DeltaTime;
            slider.Value = Lerp(originalValue, value, time / duration);
            yield return WaitForEndOfFrame.Instance;
        }

        slider.Value = value;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private static DRUIForm? GetRow(int uiFormId) => GameEntry.DataTable?.GetDataTable<DRUIForm>()?.GetDataRow(uiFormId);
}
