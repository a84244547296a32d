using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// A portal, blue or red by its tag. It opens for the first 0.3 s of every second of its life; a body that enters
/// it while open (not named "House", not tagged "Ground") comes out at the other colour's portal, if there is one.
/// The play screen removes portals; they never end themselves. Main thread only.
/// </summary>
public sealed class Transfer : Behaviour
{
    /// <summary>Sound of a passage.</summary>
    public const int WarpSound = 18;

    /// <summary>Seconds the portal stays open at the start of each second.</summary>
    public const float OpenSeconds = 0.3f;

    /// <summary>Teleporting is possible only while set.</summary>
    public bool isCanTrans;

    /// <summary>Opens the portal and schedules its closing; called by name every second.</summary>
    public void SwitchOn()
    {
        isCanTrans = true;
        Invoke(nameof(SwitchOff), OpenSeconds);
    }

    /// <summary>Closes the portal; called by name.</summary>
    public void SwitchOff() => isCanTrans = false;

    protected override void Start() => InvokeRepeating(nameof(SwitchOn), 0f, 1f);

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.Node;
        if (body.Name == DisasterNames.House || body.Tag == DisasterNames.GroundTag || !isCanTrans)
        {
            return;
        }

        if (Node.Tag == SkillCatalog.BlueTrans)
        {
            Send(body, SkillCatalog.RedTrans);
        }

        if (Node.Tag == SkillCatalog.RedTrans)
        {
            Send(body, SkillCatalog.BlueTrans);
        }
    }

    private void Send(SceneNode body, string partnerTag)
    {
        var partner = FindWithTag(partnerTag);
        if (partner == null)
        {
            return;
        }

        body.Position = partner.Position;
        GameEntry.Sound?.PlaySound(WarpSound, partner);
    }
}
