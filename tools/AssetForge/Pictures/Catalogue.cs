/*
 * Builds the work list that PictureForge.Run carries out: pairs of a relative file path and a
 * function that returns the canvas for it. No picture is drawn while the list is built; the
 * functions run later, several at a time on different threads, so a drawing method added here must
 * not write to state shared with another. The list order becomes the order of the written files,
 * the console lines and the contact sheet. ContactSheet.Mockup finds pictures by file name, so an
 * entry renamed here may have to be renamed there too.
 */
using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>Every picture of the game: its path under Assets/GameMain and how to draw it.</summary>
internal static class Catalogue
{
    private const string Ui = "UI/Sprites/";
    private const string Tex = "Textures/";

    public static List<(string Path, Func<Canvas> Draw)> All()
    {
        var list = new List<(string, Func<Canvas>)>();
        foreach ((string name, Rgba top, Rgba bottom, Rgba lip, Rgba edge) in Sprites.ButtonKinds)
        {
            // A kind named Primary gives ButtonPrimary.png, ButtonPrimaryHover.png and
            // ButtonPrimaryPressed.png. The loop variables are new in each pass, so the stored
            // functions keep the colours of their own kind.
            list.Add(($"{Ui}Button{name}.png", () => Sprites.Button(top, bottom, lip, edge, Sprites.State.Normal)));
            list.Add(($"{Ui}Button{name}Hover.png", () => Sprites.Button(top, bottom, lip, edge, Sprites.State.Hover)));
            list.Add(($"{Ui}Button{name}Pressed.png", () => Sprites.Button(top, bottom, lip, edge, Sprites.State.Pressed)));
        }

        list.Add(($"{Ui}RoundButton.png", () => Sprites.RoundButton(false)));
        list.Add(($"{Ui}RoundButtonPressed.png", () => Sprites.RoundButton(true)));
        list.Add(($"{Ui}PanelOpaque.png", Sprites.PanelOpaque));
        list.Add(($"{Ui}PanelTranslucent.png", Sprites.PanelTranslucent));
        list.Add(($"{Ui}PanelHeader.png", Sprites.PanelHeader));
        list.Add(($"{Ui}LockCover.png", Sprites.LockCover));
        list.Add(($"{Ui}SkillSlot.png", Sprites.SkillSlot));
        list.Add(($"{Ui}SelectedRing.png", Sprites.SelectedRing));
        list.Add(($"{Ui}SkillSlotSelected.png", Sprites.SkillSlotSelected));
        list.Add(($"{Ui}LockBadge.png", Sprites.LockBadge));
        list.Add(($"{Ui}CooldownMask.png", Sprites.CooldownMask));
        list.Add(($"{Ui}ProgressBarBack.png", () => Sprites.BarBack(48)));
        list.Add(($"{Ui}ProgressBarFill.png", () => Sprites.BarFill(48, Palette.Sunshine, Palette.Tangerine)));
        list.Add(($"{Ui}SliderBack.png", () => Sprites.BarBack(32)));
        list.Add(($"{Ui}SliderFill.png", () => Sprites.BarFill(32, Palette.Aqua, Palette.Ocean)));
        list.Add(($"{Ui}SliderKnob.png", Sprites.SliderKnob));
        foreach ((string name, Func<Shape> glyph) in new (string, Func<Shape>)[]
        {
            ("Settings", Icons.Settings), ("Reset", Icons.Reset), ("Back", Icons.Back), ("Close", Icons.Close),
            ("SoundOn", Icons.SoundOn), ("SoundOff", Icons.SoundOff), ("Menu", Icons.Menu),
            ("PanelToggle", Icons.PanelToggle), ("Video", Icons.Video), ("Play", Icons.Play),
        })
        {
            // Calling glyph() inside the stored function leaves the building of the shape to the
            // parallel job as well.
            list.Add(($"{Ui}Icon{name}.png", () => Icons.Draw(glyph())));
        }

        foreach ((string id, string top, string bottom, Action<Canvas> art) in SkillIcons.All)
        {
            // The id is the whole file name, in the same folder as buttons and panels. If two
            // entries shared a path, the later one would overwrite the earlier file.
            list.Add(($"{Ui}{id}.png", () => SkillIcons.Draw(top, bottom, art)));
        }

        foreach ((string id, string top, string bottom, Action<Canvas> art) in SceneIcons.All)
        {
            list.Add(($"{Ui}{id}.png", () => SceneIcons.Draw(top, bottom, art)));
        }

        list.Add(($"{Ui}Logo.png", Logo.Draw));
        list.Add(($"{Ui}AppIcon.png", AppIcon.Draw));
        list.Add(($"{Ui}AdCard.png", Sprites.AdCard));
        list.Add(($"{Tex}BG_Night.png", Backdrops.Night));
        list.Add(($"{Tex}BG_Forest.png", Backdrops.Forest));
        list.Add(($"{Tex}BG_City.png", Backdrops.City));
        list.Add(($"{Tex}BG_Mountain.png", Backdrops.Mountain));
        return list;
    }
}
