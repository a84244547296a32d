namespace Wrecktown.Game.Play;

/// <summary>
/// Every skill and unlockable item by its one identifier. The identifier is the button's node name, the key of its
/// unlock flag, the reward name and (for skills) the tag of the disaster's template. Compared case-sensitively.
/// </summary>
public static class SkillCatalog
{
    public const string Daodan = "Daodan";
    public const string Chuxu = "Chuxu";
    public const string Shandian = "Shandian";
    public const string Heidong = "Heidong";
    public const string Yunshi = "Yunshi";
    public const string Hedan = "Hedan";
    public const string Cili = "Cili";
    public const string Feiji = "Feiji";
    public const string Dizhen = "Dizhen";
    public const string Chuizi = "Chuizi";
    public const string Jiguang = "Jiguang";
    public const string Guaishou = "Guaishou";
    public const string Shachong = "Shachong";
    public const string Longjuanfeng = "Longjuanfeng";
    public const string Shachenbao = "Shachenbao";
    public const string Chuansongmen = "Chuansongmen";
    public const string Zhadan = "Zhadan";
    public const string Suoxiaobaozha = "Suoxiaobaozha";

    /// <summary>Tags of the two portal copies, used instead of the skill identifier.</summary>
    public const string BlueTrans = "BlueTrans";
    public const string RedTrans = "RedTrans";

    /// <summary>The skills in the order the play screen declares their templates.</summary>
    public static readonly IReadOnlyList<SkillInfo> Skills =
    [
        new(Daodan, ["Daodan"], SkillUse.Tap, 1f, true),
        new(Chuxu, ["Chuxu"], SkillUse.Tap, 9f, true),
        new(Shandian, ["Shandian"], SkillUse.Tap, 1f, true),
        new(Heidong, ["Heidong"], SkillUse.Tap, 12f, false),
        new(Yunshi, ["Yunshi"], SkillUse.Tap, 3f, false),
        new(Hedan, ["Hedan"], SkillUse.Tap, 11f, false),
        new(Cili, ["Cili"], SkillUse.Hold, 0f, false),
        new(Feiji, ["Feiji"], SkillUse.Tap, 8f, false),
        new(Dizhen, ["Dizhen"], SkillUse.Tap, 8f, false),
        new(Chuizi, ["Chuizi"], SkillUse.Tap, 3f, false),
        new(Jiguang, ["Jiguang"], SkillUse.Hold, 0f, false),
        new(Guaishou, ["Guaishou"], SkillUse.Tap, 8f, false),
        new(Shachong, ["Shachong"], SkillUse.Tap, 8f, false),
        new(Longjuanfeng, ["Longjuanfeng"], SkillUse.Tap, 8f, false),
        new(Shachenbao, ["Shachenbao"], SkillUse.Tap, 8f, false),
        new(Chuansongmen, ["BlueChuansongmen", "RedChuansongmen"], SkillUse.Tap, 0.5f, false),
        new(Zhadan, ["Zhadan"], SkillUse.Tap, 5f, false),
        new(Suoxiaobaozha, ["Xifuzhadan"], SkillUse.Tap, 5f, false),
    ];

    /// <summary>The skill with that identifier (exact case), or null.</summary>
    public static SkillInfo? Find(string identifier)
    {
        // Index loop: called on every tap, and the list's enumerator would be boxed.
        for (int i = 0; i < Skills.Count; i++)
        {
            if (Skills[i].Identifier == identifier)
            {
                return Skills[i];
            }
        }

        return null;
    }
}
