/*
 * Starts the whole game on a simulated host and checks what start-up leaves behind: the order of
 * procedures, the log, the loaded scene, the sound settings and the language. FlowHost takes
 * optional settings text and a start language, which stand for what an earlier run saved and what
 * the machine reports. Tests about the menu run on with RunToMenu, while the language tests need
 * just one step, because the language is settled in the first frame. Results are read from
 * GameEntry, from the log and from the settings as saved on disk.
 */
using Wrecktown.Framework.Localization;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Tests.Flow;

public class StartUpTests
{
    [Fact]
    public void A_fresh_start_runs_the_procedures_in_order_up_to_the_menu()
    {
        using var flow = new FlowHost();
        var menu = flow.RunToMenu();

        // The whole sequence is compared, so an added, missing or reordered procedure fails here.
        // The menu has no Leave line because the run stops inside it.
        Assert.Equal(
        [
            "Enter ProcedureLaunch", "Leave ProcedureLaunch",
            "Enter ProcedureSplash", "Leave ProcedureSplash",
            "Enter ProcedureCheckVersion", "Leave ProcedureCheckVersion",
            "Enter ProcedurePreload", "Leave ProcedurePreload",
            "Enter ProcedureChangeScene", "Leave ProcedureChangeScene",
            "Enter ProcedureMenu",
        ], flow.ProcedureLines());
        Assert.Contains("[Info] Init resources complete.", flow.Log.Lines);
        Assert.Contains("[Info] Load config 'DefaultConfig' OK.", flow.Log.Lines);
        // The names come from the preload procedure itself, so a table added there is checked here
        // without a change to the test.
        foreach (var table in ProcedurePreload.DataTableNames)
        {
            Assert.Contains($"[Info] Load data table '{table}' OK.", flow.Log.Lines);
        }

        Assert.Contains("[Info] Load scene 'Assets/GameMain/Scenes/Menu.scene' OK.", flow.Log.Lines);
        Assert.Equal(["Assets/GameMain/Scenes/Menu.scene"], GameEntry.Scene!.GetLoadedSceneAssetNames());
        Assert.Same(flow.Procedure<ProcedureMenu>(), menu.ProcedureMenu);
        Assert.NotNull(GameEntry.Sound!.GetMusicSerialId());
        Assert.Equal(5, flow.Host.Engine.Settings.QualityLevel);

        // The game's name on the standby view gives way to the menu once its opening is announced.
        flow.Step();
        // The lookup has to include inactive nodes, since the node is expected to be switched off
        // by now.
        Assert.False(flow.Scenes.FindIncludingInactive("StandbyCanvas")!.ActiveSelf);
    }

    [Fact]
    public void A_fresh_start_saves_the_sound_settings_and_the_language()
    {
        // As on a machine whose own language the game does not know: English is chosen and stored.
        using var flow = new FlowHost(startLanguage: Language.Unspecified);
        flow.RunToMenu();

        var saved = flow.SavedSettings();
        Assert.False(saved.GetProperty("Setting.MusicMuted").GetBoolean());
        // Volumes are compared to five decimals, as a fraction such as 0.3 has no exact binary
        // form.
        Assert.Equal(0.3, saved.GetProperty("Setting.MusicVolume").GetDouble(), 5);
        Assert.False(saved.GetProperty("Setting.SoundMuted").GetBoolean());
        Assert.Equal(1, saved.GetProperty("Setting.SoundVolume").GetDouble(), 5);
        Assert.False(saved.GetProperty("Setting.UISoundMuted").GetBoolean());
        Assert.Equal(1, saved.GetProperty("Setting.UISoundVolume").GetDouble(), 5);
        Assert.Equal("English", saved.GetProperty("Setting.Language").GetString());
    }

    [Fact]
    public void Saved_sound_settings_are_applied_and_kept()
    {
        // Setting.SoundMuted is left out on purpose of the stored text: the Sound group must then
        // come up unmuted, yet with its stored volume of 0.25.
        using var flow = new FlowHost("""{ "Setting.MusicMuted": true, "Setting.MusicVolume": 0.5, "Setting.SoundVolume": 0.25 }""");
        flow.RunToMenu();

        var sound = GameEntry.Sound!;
        Assert.True(sound.IsMuted("Music"));
        Assert.Equal(0.5f, sound.GetVolume("Music"), 5);
        Assert.False(sound.IsMuted("Sound"));
        Assert.Equal(0.25f, sound.GetVolume("Sound"), 5);
        // Start-up writes false here when nothing is stored, so this shows that it leaves a stored
        // true alone.
        Assert.True(flow.SavedSettings().GetProperty("Setting.MusicMuted").GetBoolean());
    }

    /// <summary>
    /// A stored value that reads as a language, by exact name or by number, wins over the start
    /// language; otherwise the start language is taken. If the result is not English, Korean or one
    /// of the two Chinese forms, English replaces it and is written back. So "korean" fails on its
    /// case, the start language ChineseSimplified is used and the stored text stays, while "French"
    /// is read but not supported and ends as English.
    /// </summary>
    [Theory]
    [InlineData(null, Language.French, Language.English, "en-us", "English")]
    [InlineData("Korean", Language.French, Language.Korean, "ko-kr", "Korean")]
    [InlineData("8", Language.French, Language.ChineseSimplified, "zh-cn", "8")]
    [InlineData("ChineseTraditional", Language.English, Language.ChineseTraditional, "zh-tw", "ChineseTraditional")]
    [InlineData("", Language.French, Language.English, "en-us", "English")]
    [InlineData("", Language.Korean, Language.Korean, "ko-kr", "")]
    [InlineData("korean", Language.ChineseSimplified, Language.ChineseSimplified, "zh-cn", "korean")]
    [InlineData("French", Language.Korean, Language.English, "en-us", "English")]
    [InlineData("999", Language.Korean, Language.English, "en-us", "English")]
    public void The_language_comes_from_the_settings_or_the_store_and_only_the_four_are_kept(
        string? stored, Language start, Language expected, string variant, string savedAfter)
    {
        // A null row gives the host no settings text at all, unlike the rows with an empty string.
        // With two dollar signs, single braces are plain JSON and double braces insert the value.
        string? json = stored == null ? null : $$"""{ "Setting.Language": "{{stored}}" }""";
        using var flow = new FlowHost(json, start);
        flow.Step();

        Assert.Equal(expected, GameEntry.Localization!.Language);
        Assert.Equal(variant, GameEntry.Resource!.CurrentVariant);
        Assert.Contains($"[Info] Init language settings complete, current language is '{expected}'.", flow.Log.Lines);
        Assert.Equal(savedAfter, GameEntry.Setting!.GetString(Constant.Setting.Language));
        // The file is looked at only when the value had to change; in the other rows start-up
        // keeps the stored text as it was, for example "8".
        if (savedAfter != stored)
        {
            // Written back and saved at once.
            Assert.Equal(savedAfter, flow.SavedSettings().GetProperty("Setting.Language").GetString());
        }
    }

    [Fact]
    public void An_unsupported_first_language_ends_with_the_english_dictionary()
    {
        using var flow = new FlowHost(startLanguage: Language.French);
        flow.Step();
        // Looking up a real text shows that the English dictionary was loaded, beyond the language
        // property having changed.
        Assert.Equal("Start", GameEntry.Localization!.GetString("Menu.Start"));
    }

    [Fact]
    public void The_ad_component_starts_after_the_language_is_known()
    {
        using var flow = new FlowHost(startLanguage: Language.English);
        flow.Step();
        var lines = flow.Log.Lines.ToList();
        int language = lines.IndexOf("[Info] 使用非编译器语言:English");
        int ad = lines.IndexOf("[Info] 白包：True");
        int complete = lines.IndexOf("[Info] Init language settings complete, current language is 'English'.");
        // IndexOf gives -1 for a missing line. Testing the first index against 0 is enough,
        // because the chain of comparisons then forces the other two to be found as well.
        Assert.True(language >= 0 && language < ad && ad < complete, string.Join("\n", lines));
    }
}
