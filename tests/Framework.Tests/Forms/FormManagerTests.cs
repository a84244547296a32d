/*
 * Checks how the form manager loads, stacks, pauses, reuses and closes forms. The tests work
 * through FormTestRig, whose source holds load requests until they are delivered and whose forms
 * write their hook calls into one journal, so comparing journal lines checks both which hooks ran
 * and their order. rig.Open opens, delivers and steps in one go; tests that look at the state in
 * between call OpenForm and DeliverAll themselves. Success and failure reports pass through the
 * event hub and reach rig.Events only after a Step.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Forms;

namespace Wrecktown.Framework.Tests.Forms;

public class FormManagerTests
{
    [Fact]
    public void A_form_loads_in_a_later_frame_then_opens_and_reports_success_with_user_data()
    {
        var rig = new FormTestRig();
        string path = rig.Layout("MenuForm");

        int serial = rig.Forms.OpenForm(path, "Default", 50, false, "menu");
        // The serial is handed out before the layout exists and stays valid: the same number finds
        // the form once it has loaded.
        Assert.True(rig.Forms.IsLoadingForm(serial));
        Assert.True(rig.Forms.IsLoadingForm(path));
        Assert.False(rig.Forms.HasForm(path));

        rig.Source.DeliverAll();
        Assert.False(rig.Forms.IsLoadingForm(path));
        var form = rig.Forms.GetForm(serial)!;
        Assert.Same(form, rig.Forms.GetForm(path));
        Assert.Same(form, rig.Forms.GetGroup("Default")!.GetForm(path));
        Assert.True(form.Logic.Available);
        Assert.True(form.Logic.Visible);
        Assert.True(form.Node.ActiveInHierarchy);
        Assert.Same(rig.Forms.GetGroup("Default")!.Helper.Node, form.Node.Parent);
        // Depth(0,1) is the group's depth 0 and the form's place 1 in the group; places count from
        // 1 at the bottom.
        Assert.Equal(["MenuForm.Init", "MenuForm.Open:menu", "MenuForm.Depth(0,1)"], rig.Journal.Lines);

        // Events are queued: the hub delivers them in the next frame.
        Assert.Empty(rig.Events);
        rig.Step();
        Assert.Equal(["ok:MenuForm:menu"], rig.Events);
    }

    [Fact]
    public void A_closed_instance_is_reused_without_loading_or_initialising_again()
    {
        var rig = new FormTestRig();
        string path = rig.Layout("MenuForm");
        int first = rig.Open(path);
        var node = rig.Forms.GetForm(first)!.Node;
        rig.Forms.CloseForm(first);
        Assert.False(node.ActiveSelf);
        // A closed form no longer counts as held, although its node lives on, inactive, for the
        // next opening.
        Assert.False(rig.Forms.HasForm(path));

        // Neither DeliverAll nor Step follows: the kept instance is opened inside the call, which
        // is why the form can be looked up by its new serial at once.
        int second = rig.Forms.OpenForm(path, "Default", 50, false, "again");

        Assert.NotEqual(first, second);
        Assert.Same(node, rig.Forms.GetForm(second)!.Node);
        Assert.True(node.ActiveSelf);
        Assert.Equal(1, rig.Source.Requests);
        Assert.Equal(1, rig.Journal.Lines.Count(l => l == "MenuForm.Init"));
        Assert.Contains("MenuForm.Recycle", rig.Journal.Lines);
    }

    [Fact]
    public void A_pausing_form_hides_the_one_below_until_it_closes()
    {
        var rig = new FormTestRig();
        string game = rig.Layout("GameForm");
        string setting = rig.Layout("SettingForm");
        rig.Open(game);
        // Drops the lines from opening the first form, so the comparison below starts with the
        // second.
        rig.Journal.Lines.Clear();

        int s = rig.Open(setting, pause: true);
        var gameForm = rig.Forms.GetForm(game)!;
        // The new form is opened and given its depth before the one below is covered, and covering
        // comes before pausing.
        Assert.Equal(["SettingForm.Init", "SettingForm.Open:", "SettingForm.Depth(0,2)", "GameForm.Cover", "GameForm.Pause"], rig.Journal.Lines);
        Assert.False(gameForm.Node.ActiveSelf);
        // Read after the pause; three more frames must add nothing, which shows that a paused form
        // gets no updates.
        int updates = ((RecordingForm)gameForm.Logic).Updates;
        rig.Step(3);
        Assert.Equal(updates, ((RecordingForm)gameForm.Logic).Updates);

        rig.Journal.Lines.Clear();
        rig.Forms.CloseForm(s);
        // The closing form is covered and paused before its Close, the one below resumes before it
        // is revealed, and recycling comes last.
        Assert.Equal(["SettingForm.Cover", "SettingForm.Pause", "SettingForm.Close", "GameForm.Resume", "GameForm.Reveal", "SettingForm.Recycle"], rig.Journal.Lines);
        Assert.True(gameForm.Node.ActiveSelf);
    }

    [Fact]
    public void A_form_that_does_not_pause_only_covers_the_one_below()
    {
        var rig = new FormTestRig();
        string game = rig.Layout("GameForm");
        string offer = rig.Layout("NewSkillForm");
        rig.Open(game);
        rig.Journal.Lines.Clear();

        int s = rig.Open(offer, pause: false);
        Assert.Equal(["NewSkillForm.Init", "NewSkillForm.Open:", "NewSkillForm.Depth(0,2)", "GameForm.Cover"], rig.Journal.Lines);
        Assert.True(rig.Forms.GetForm(game)!.Node.ActiveSelf);
        rig.Journal.Lines.Clear();
        rig.Forms.CloseForm(s);
        // The lower form was covered but never paused, so it is only revealed; Resume pairs with
        // Pause.
        Assert.DoesNotContain("GameForm.Resume", rig.Journal.Lines);
        Assert.Contains("GameForm.Reveal", rig.Journal.Lines);
    }

    [Fact]
    public void Depth_hooks_follow_the_stack_and_the_group_depth()
    {
        var rig = new FormTestRig(("Default", 0), ("Popup", 2));
        string a = rig.Layout("A"), b = rig.Layout("B"), c = rig.Layout("C");
        rig.Open(a, group: "Popup");
        int sb = rig.Open(b, group: "Popup");
        rig.Open(c, group: "Popup");
        Assert.Equal(1, rig.Forms.GetForm(a)!.DepthInGroup);
        Assert.Equal(3, rig.Forms.GetForm(c)!.DepthInGroup);

        rig.Journal.Lines.Clear();
        rig.Forms.CloseForm(sb);
        // C moves from place 3 to 2 when B leaves, within a group of depth 2. A keeps place 1, so
        // it gets no depth hook.
        Assert.Contains("C.Depth(2,2)", rig.Journal.Lines);
        Assert.DoesNotContain(rig.Journal.Lines, l => l.StartsWith("A.Depth", StringComparison.Ordinal));

        rig.Journal.Lines.Clear();
        var popup = rig.Forms.GetGroup("Popup")!;
        popup.Depth = 1;
        // A new group depth concerns each form in the group, even those that keep their place, and
        // is reported from the top down.
        Assert.Equal(["C.Depth(1,2)", "A.Depth(1,1)"], rig.Journal.Lines);
        // The helper was given 2 when the group was added and 1 just now.
        Assert.Equal([2, 1], ((RecordingGroupHelper)popup.Helper).Depths);
    }

    [Fact]
    public void Refocus_brings_a_form_back_on_top()
    {
        var rig = new FormTestRig();
        string a = rig.Layout("A"), b = rig.Layout("B");
        rig.Open(a);
        rig.Open(b);
        rig.Journal.Lines.Clear();
        rig.Forms.RefocusForm(rig.Forms.GetForm(a)!);
        // A rises from place 1 to 2 and pushes B down to 1. The depth hook runs before the reveal
        // or cover of the same form.
        Assert.Equal(["A.Refocus", "A.Depth(0,2)", "A.Reveal", "B.Depth(0,1)", "B.Cover"], rig.Journal.Lines);
        Assert.Same(rig.Forms.GetForm(a), rig.Forms.GetGroup("Default")!.CurrentForm);
    }

    [Fact]
    public void Closing_a_form_while_it_loads_drops_it_when_it_arrives()
    {
        var rig = new FormTestRig();
        string path = rig.Layout("LoadForm");
        int serial = rig.Forms.OpenForm(path, "Default", 50, false, null);
        // The request is already with the source and will still be answered, so the manager has to
        // drop the form on arrival: no hooks run and no event is raised.
        rig.Forms.CloseForm(serial);
        Assert.False(rig.Forms.IsLoadingForm(path));

        rig.Source.DeliverAll();
        rig.Step(2);
        Assert.False(rig.Forms.HasForm(path));
        Assert.Empty(rig.Journal.Lines);
        Assert.Empty(rig.Events);

        // The layout arrived anyway, so the next opening needs no load.
        rig.Forms.OpenForm(path, "Default", 50, false, null);
        Assert.True(rig.Forms.HasForm(path));
        Assert.Equal(1, rig.Source.Requests);
    }

    [Theory]
    [InlineData("missing layout", "Default", true)]
    [InlineData("missing group", "Nowhere", false)]
    [InlineData("layout without form logic", "Default", false)]
    public void Failures_are_logged_and_reported_with_user_data(string kind, string group, bool deliver)
    {
        using var log = new LogCapture();
        var rig = new FormTestRig();
        string path = "Assets/GameMain/UI/UIForms/Ghost.form";
        // This layout arrives but its node carries no form logic, so the failure shows only on
        // delivery, and deliver is switched on for it. A missing group fails inside OpenForm,
        // before there is anything to deliver.
        if (kind == "layout without form logic")
        {
            rig.Source.Builders[path] = () => new Wrecktown.Engine.Scene.SceneNode("Ghost");
            deliver = true;
        }

        rig.Forms.OpenForm(path, group, 50, false, "who");
        if (deliver)
        {
            rig.Source.DeliverAll();
        }

        rig.Step();
        Assert.Equal([$"fail:{path}:who"], rig.Events);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith($"Open form failure, asset '{path}'", StringComparison.Ordinal));
        Assert.False(rig.Forms.HasForm(path));
        // A failed opening must not stay listed as loading.
        Assert.Equal(0, rig.Forms.LoadingCount);
    }

    [Fact]
    public void Multi_instance_assets_get_a_second_copy_while_the_first_is_open()
    {
        var rig = new FormTestRig();
        string path = rig.Layout("DialogForm");
        int a = rig.Open(path);
        // The only instance is in use, so a second is made from the layout already loaded: no
        // delivery is needed and Requests stays at 1.
        int b = rig.Forms.OpenForm(path, "Default", 50, false, null);
        var list = new List<Form>();
        rig.Forms.GetForms(path, list);
        Assert.Equal(2, list.Count);
        Assert.NotSame(rig.Forms.GetForm(a)!.Node, rig.Forms.GetForm(b)!.Node);
        Assert.Equal(1, rig.Source.Requests);
    }

    [Fact]
    public void Shutdown_closes_every_open_form()
    {
        var rig = new FormTestRig();
        rig.Open(rig.Layout("A"));
        // B pauses A, so the shutdown meets one paused and one active form, and both must get
        // their Close.
        rig.Open(rig.Layout("B"), pause: true);
        rig.Journal.Lines.Clear();
        rig.Framework.Shutdown();
        Assert.Contains("A.Close", rig.Journal.Lines);
        Assert.Contains("B.Close", rig.Journal.Lines);
        Assert.Equal(0, rig.Forms.GetGroup("Default")!.FormCount);
    }
}
