using System.Globalization;
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Play;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Content.Forms;

/// <summary>
/// The city selection: a cream panel whose node "Panel" holds the five city cards "city01" … "city05" (each a
/// button with the city's picture, its name and a "Lock" cover over the picture), and the back button.
/// </summary>
public static class SelectCityFormLayout
{
    /// <summary>Folder of the city pictures, rendered from the play scene (see the README).</summary>
    public const string PictureFolder = "Assets/GameMain/UI/Sprites/Cities/";

    public const int PictureSize = 256;

    // The placeholder tile of each city, where its picture is missing.
    private static readonly Color[] s_Tints = [UiStyle.SkyDeep, UiStyle.Ocean, UiStyle.Tangerine, UiStyle.Aqua, Color.FromHex("#7A3FD0")];

    private static readonly string[] s_Handlers =
    [
        nameof(SelectCityForm.City01), nameof(SelectCityForm.City02), nameof(SelectCityForm.City03),
        nameof(SelectCityForm.City04), nameof(SelectCityForm.City05),
    ];

    // Sized so the panel fits a 5:4 window (about 1070 canvas units across).
    private static readonly Vector2 CardSize = new(188, 268);
    private const float CardGap = 12f;
    private const float PictureSide = 160f;
    private static readonly Vector2 PanelSize = new((5 * CardSize.X) + (4 * CardGap), CardSize.Y);
    private static readonly Vector2 FrameSize = new(1052, 420);

    /// <summary>The picture of a city (1 to 5) by its pseudo file name.</summary>
    public static Sprite Picture(int cityNum) =>
        new(PictureFolder + "City" + cityNum.ToString("00", CultureInfo.InvariantCulture) + ".png", PictureSize, PictureSize);

    public static SceneNode Build()
    {
        var root = UiKit.Canvas(null, "SelectCityForm");
        var form = root.AddBehaviour<SelectCityForm>();
        UiKit.Cover(root, "Dim", UiStyle.Dim);

        var frame = UiKit.Panel(root, "CityFrame", translucent: false, UiKit.Center, new Vector2(0, -16), FrameSize).Node;
        UiKit.Header(frame, "CHOOSE A CITY", 560);
        var hint = UiKit.Label(frame, "Hint", "Locked cities open after a short video.", UiStyle.SmallSize, UiStyle.TextMuted, UiKit.Bottom, new Vector2(0, -22), new Vector2(900, 28));
        hint.Wrap = false;
        form.LockHint = hint.Node;

        // Only the five cards hang under "Panel": the form walks its children as the cities.
        var panel = UiKit.Node(frame, SelectCityForm.PanelName, UiKit.Center, new Vector2(0, 6), PanelSize);
        for (int i = 0; i < UnlockKeys.Cities.Count; i++)
        {
            BuildCard(panel, form, i);
        }

        // One row where it fits, rows of three in a tall window.
        var flow = root.AddBehaviour<CardFlow>();
        flow.Frame = frame.GetBehaviour<RectTransform>();
        flow.Panel = panel.GetBehaviour<RectTransform>();
        flow.CardSize = CardSize;
        flow.Gap = CardGap;
        flow.Padding = FrameSize - PanelSize;
        flow.Margin = new Vector2(24, 300);

        var back = UiKit.Button(root, "BackButton", "BACK", ButtonStyle.Secondary, UiKit.Bottom, new Vector2(0, -20), new Vector2(240, 88));
        back.OnClick.Add(form, nameof(SelectCityForm.Back));
        return root;
    }

    private static void BuildCard(SceneNode panel, SelectCityForm form, int index)
    {
        string name = CityNames.All[index].ToUpperInvariant();
        var tint = s_Tints[index];
        var position = new Vector2(index * (CardSize.X + CardGap), 0);
        var card = UiKit.Node(panel, UnlockKeys.Cities[index], UiKit.TopLeft, position, CardSize);
        var (normal, hover, pressed) = UiStyle.ButtonSprites(ButtonStyle.Secondary);
        var image = card.AddBehaviour<Image>();
        image.Sprite = normal;
        image.Type = ImageType.Sliced;
        var button = card.AddBehaviour<Button>();
        button.TargetGraphic = image;
        button.Transition = SelectableTransition.SpriteSwap;
        button.NormalSprite = normal;
        button.HoverSprite = hover;
        button.PressedSprite = pressed;
        button.OnClick.Add(form, s_Handlers[index]);

        // The face is the part above the lip; the content sits on it and sinks with it.
        var face = UiKit.Node(card, "Face", UiKit.Top, new Vector2(0, 16), new Vector2(PictureSide, CardSize.Y - 60));
        var nudge = card.AddBehaviour<PressNudge>();
        nudge.Button = button;
        nudge.Content = face.GetBehaviour<RectTransform>();
        nudge.Offset = 6f;

        // A dark rim frames the picture on the card's face.
        UiKit.Block(face, "Frame", UiStyle.Navy, UiKit.Top, new Vector2(0, -4), new Vector2(PictureSide + 8, PictureSide + 8)).RaycastTarget = false;

        // The placeholder shows through wherever the picture is missing (headless, or not rendered yet).
        var tile = UiKit.Block(face, "Placeholder", tint, UiKit.Top, Vector2.Zero, new Vector2(PictureSide, PictureSide));
        tile.RaycastTarget = false;
        var number = UiKit.Label(tile.Node, "Number", (index + 1).ToString(CultureInfo.InvariantCulture), 96, UiStyle.White.WithAlpha(0.9f), UiKit.Center, Vector2.Zero, new Vector2(PictureSide, PictureSide));
        number.OutlineWidth = UiStyle.TitleOutline;
        number.OutlineColor = UiStyle.Ink.WithAlpha(0.5f);

        var picture = UiKit.Picture(face, "Picture", Picture(index + 1), UiKit.Top, Vector2.Zero, new Vector2(PictureSide, PictureSide), preserveAspect: false);
        picture.RaycastTarget = false;

        var label = UiKit.Label(face, "Name", name, 20, UiStyle.White, UiKit.Top, new Vector2(0, PictureSide + 8), new Vector2(CardSize.X - 16, 32));
        label.OutlineWidth = 3f;
        label.OutlineColor = UiStyle.Navy;
        label.Wrap = false;

        // The cover lies exactly over the picture, which is square like the cover.
        var cover = UiKit.Node(card, SelectCityForm.LockName, UiKit.Top, new Vector2(0, 16), new Vector2(PictureSide, PictureSide));
        var lockImage = cover.AddBehaviour<Image>();
        lockImage.Sprite = UiStyle.LockCover;
        lockImage.RaycastTarget = false;
        var coverNudge = card.AddBehaviour<PressNudge>();
        coverNudge.Button = button;
        coverNudge.Content = cover.GetBehaviour<RectTransform>();
        coverNudge.Offset = nudge.Offset;
    }
}
