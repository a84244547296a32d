namespace Wrecktown.Game.Core;

/// <summary>Screen forms; each value is the id of a UIForm table row.</summary>
public enum UIFormId : byte
{
    Undefined = 0,
    DialogForm = 1,
    MenuForm = 100,
    SettingForm = 101,
    AboutForm = 102,
    SelectCityForm = 103,
    LoadForm = 104,
    GameForm = 105,
    ResetForm = 106,
    FakeLoadForm = 107,
    NewSkillForm = 108,
}
