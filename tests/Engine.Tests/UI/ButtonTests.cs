/*
 * Tests how Button, Slider and Image react to a pointer, together with the clamping of fill and
 * alpha values. Most tests build a UiTestScene, place boxes on a canvas, queue input through
 * s.Input and then run frames, because the input shows its effect only once frames have run.
 * PointerProbe stands at the receiving end of the button bindings and records which operations ran
 * and with what argument. Each test builds its own scene, so no state passes between them.
 */
using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;

namespace Wrecktown.Engine.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void Click_bindings_call_operations_by_name_with_their_arguments()
    {
        var s = new UiTestScene();
        var canvas = s.Canvas("C", 0);
        var target = canvas.AddBehaviour<PointerProbe>();
        var img = UiTestScene.Box(canvas, "Btn", 0, 0, 100, 100);
        var button = img.Node.AddBehaviour<Button>();
        // Add returns the binding list, which allows the chain. The three bindings cover an
        // operation with no argument, with an int and with a string, and one click must run them
        // all.
        button.OnClick.Add(target, "Poke").Add(target, "PokeWith", 7).Add(target, "PokeText", "hi");

        s.Click(50, 50);

        Assert.Equal(1, target.Calls);
        Assert.Equal(7, target.LastValue);
        Assert.Equal("hi", target.LastText);
    }

    [Fact]
    public void A_missing_name_logs_an_error_and_the_other_bindings_still_run()
    {
        // The capture opens before the click because the missing name is reported when the
        // bindings run.
        using var log = new LogCapture();
        var s = new UiTestScene();
        var canvas = s.Canvas("C", 0);
        var target = canvas.AddBehaviour<PointerProbe>();
        var button = UiTestScene.Box(canvas, "Btn", 0, 0, 100, 100).Node.AddBehaviour<Button>();
        // The bad binding comes first on purpose: if it stopped the run, LastValue would stay 0
        // and Calls would stay 0.
        button.OnClick.Add(target, "Nope").Add(target, "PokeWith", 3).Add(target, "Poke");

        s.Click(50, 50);

        Assert.True(log.Contains("UI action: PointerProbe has no operation named 'Nope'."));
        // PokeWith takes an argument, so this checks that a lookup which does find its operation
        // logs no error.
        Assert.True(log.Contains("UI action: PointerProbe has no operation named 'PokeWith'.") == false);
        Assert.Equal(3, target.LastValue);
        Assert.Equal(1, target.Calls);
    }

    /// <summary>
    /// Each row breaks exactly one of the two conditions and keeps the other, so a failure points
    /// to the condition that is no longer checked. The text only labels the row.
    /// </summary>
    [Theory]
    [InlineData("secondary button", false, true)]
    [InlineData("not interactable", true, false)]
    public void Clicks_count_only_by_the_primary_button_while_interactable(string _, bool primary, bool interactable)
    {
        var s = new UiTestScene();
        var canvas = s.Canvas("C", 0);
        var target = canvas.AddBehaviour<PointerProbe>();
        var button = UiTestScene.Box(canvas, "Btn", 0, 0, 100, 100).Node.AddBehaviour<Button>();
        button.Interactable = interactable;
        button.OnClick.Add(target, "Poke");
        int listened = 0;
        // Bindings and code listeners are separate routes out of a click, so both are counted and
        // both must stay at zero.
        button.Clicked += _ => listened++;

        var b = primary ? PointerButton.Primary : PointerButton.Secondary;
        s.Input.Press(new Vector2(50, 50), b);
        s.Input.Release(b);
        s.Step(3);

        Assert.Equal(0, target.Calls);
        Assert.Equal(0, listened);
    }

    [Fact]
    public void Copied_templates_bind_to_their_own_copies_and_drop_code_listeners()
    {
        var s = new UiTestScene();
        var canvas = s.Canvas("C", 0);
        // The template hangs under no canvas, so the click at (50, 50) can only land on the copy
        // made below.
        var template = new SceneNode("Form");
        template.AddBehaviour<RectTransform>().SetStretch();
        var logic = template.AddBehaviour<PointerProbe>();
        var btnNode = UiNode.Create(template, "Btn", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        btnNode.AddBehaviour<Image>();
        var button = btnNode.AddBehaviour<Button>();
        // The binding targets a behaviour inside the template itself. Instantiate must redirect it
        // to the matching behaviour in the copy, or the click would count on the template's probe.
        button.OnClick.Add(logic, "Poke");
        int listened = 0;
        button.Clicked += _ => listened++;

        var copy = s.Engine.Scenes.Instantiate(template, Vector3.Zero, Quaternion.Identity, canvas);
        s.Click(50, 50);

        var copiedLogic = copy.GetBehaviour<PointerProbe>()!;
        Assert.Equal(1, copiedLogic.Calls);
        Assert.Equal(0, logic.Calls);
        Assert.Equal(0, listened);
        // The copy needs a binding list of its own. With a shared list, adding or retargeting a
        // binding on one button would change the other as well.
        Assert.NotSame(button.OnClick, copy.FindChild("Btn")!.GetBehaviour<Button>()!.OnClick);
        Assert.Equal(1, button.OnClick.Count);
    }

    [Fact]
    public void Colour_tint_shows_hover_pressed_and_disabled()
    {
        var s = new UiTestScene();
        var canvas = s.Canvas("C", 0);
        var img = UiTestScene.Box(canvas, "Btn", 200, 200, 100, 100);
        // The base colour has unequal channels so that the tint can be told apart from a plain
        // replacement. Each state colour multiplies it per channel: hover gives (1*0.5, 0.5*1,
        // 0.5*1) = (0.5, 0.5, 0.5).
        img.Color = new Color(1, 0.5f, 0.5f);
        var button = img.Node.AddBehaviour<Button>();
        button.TargetGraphic = img;
        button.HoverColor = new Color(0.5f, 1, 1);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.DisabledColor = new Color(1, 1, 1, 0.5f);
        s.Step();
        Assert.Equal(new Color(1, 0.5f, 0.5f), img.Color);

        s.Input.Move(new Vector2(250, 250));
        s.Step();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), img.Color);

        s.Input.Press(new Vector2(250, 250));
        s.Step();
        // The pressed tint multiplies the base colour, not the hovered one: (1, 0.5, 0.5) * 0.5 =
        // (0.5, 0.25, 0.25). Tinting the hovered colour again would give 0.25 in red.
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f), img.Color);

        s.Input.Release();
        s.Step();
        // The pointer still rests on the button, so this also shows that the disabled state wins
        // over hover. Only alpha drops, from 1 to 0.5.
        button.Interactable = false;
        s.Step();
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), img.Color);
    }

    [Fact]
    public void Sprite_swap_shows_the_state_sprites()
    {
        var s = new UiTestScene();
        var canvas = s.Canvas("C", 0);
        var normal = new Sprite("Assets/GameMain/UI/Sprites/ButtonPrimary.png");
        var hover = new Sprite("Assets/GameMain/UI/Sprites/ButtonPrimaryHover.png");
        var pressed = new Sprite("Assets/GameMain/UI/Sprites/ButtonPrimaryPressed.png");
        var img = UiTestScene.Box(canvas, "Btn", 200, 200, 100, 100);
        img.Sprite = normal;
        var button = img.Node.AddBehaviour<Button>();
        button.TargetGraphic = img;
        button.Transition = SelectableTransition.SpriteSwap;
        button.HoverSprite = hover;
        button.PressedSprite = pressed;

        s.Input.Move(new Vector2(250, 250));
        s.Step();
        Assert.Same(hover, img.Sprite);
        s.Input.Press(new Vector2(250, 250));
        s.Step();
        Assert.Same(pressed, img.Sprite);
        s.Input.Release();
        // The point (600, 600) is outside the box, which ends at 300 on both axes, so neither the
        // pressed nor the hover sprite may remain.
        s.Input.Move(new Vector2(600, 600));
        s.Step(2);
        Assert.Same(normal, img.Sprite);
    }

    [Fact]
    public void Slider_fills_its_bar_and_follows_a_drag()
    {
        var s = new UiTestScene();
        var canvas = s.Canvas("C", 0);
        var back = UiTestScene.Box(canvas, "Slider", 100, 100, 400, 40);
        var fill = UiNode.CreateStretched(back.Node, "Fill").AddBehaviour<Image>();
        var slider = back.Node.AddBehaviour<Slider>();
        slider.FillImage = fill;
        float seen = -1;
        slider.ValueChanged += v => seen = v;

        // The setter clamps 1.7 to 1 and updates the fill image at once: no frame runs before the
        // checks. The slider also switches the image to a horizontal fill, which the test never
        // sets itself.
        slider.Value = 1.7f;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(ImageType.Filled, fill.Type);
        Assert.Equal(FillMethod.Horizontal, fill.FillMethod);
        Assert.Equal(1f, fill.FillAmount);

        // The bar spans x from 100 to 500, so a press at 200 gives (200 - 100) / 400 = 0.25, and
        // the move to 400 gives 0.75.
        s.Input.Press(new Vector2(200, 120));
        s.Step();
        Assert.Equal(0.25f, slider.Value, 4);
        s.Input.Move(new Vector2(400, 120));
        s.Step();
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(0.75f, fill.FillAmount, 4);
        Assert.Equal(0.75f, seen, 4);
        s.Input.Release();
        // With the button released, the move to the left end must not count as a drag, which would
        // set the value to 0.
        s.Input.Move(new Vector2(100, 120));
        s.Step(2);
        Assert.Equal(0.75f, slider.Value, 4);
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a clamp built on
    /// plain comparisons would let it through. Here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_and_group_alpha_clamp_to_the_unit_range(float value, float expected)
    {
        var img = new Image { FillAmount = value };
        var group = new CanvasGroup { Alpha = value };
        Assert.Equal(expected, img.FillAmount);
        Assert.Equal(expected, group.Alpha);
    }
}
