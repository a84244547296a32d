namespace Wrecktown.Desktop.Tests.Support;

/// <summary>
/// Colour probes of the screens as a player sees them in a 1280×720 window: places that hold still (no cars,
/// boats or clouds pass there) and look the same with and without shadows or multisampling.
/// </summary>
public static class LookProbes
{
    /// <summary>The main menu over city 1's harbour.</summary>
    public static readonly ColourProbe[] Menu =
    [
        new("sky", 20, 20, 68, 155, 235),
        new("title letters", 700, 150, 255, 210, 70),
        new("start button, left", 540, 540, 255, 196, 70),
        new("start button, right", 760, 540, 255, 196, 70),
        new("sea", 100, 700, 47, 129, 193),
    ];

    /// <summary>The city selection: the cream panel with five cards over the dimmed menu.</summary>
    public static readonly ColourProbe[] CitySelection =
    [
        new("dimmed sky", 30, 30, 51, 93, 152),
        new("panel, left", 250, 500, 249, 230, 195),
        new("panel, right", 1000, 500, 249, 230, 195),
        new("Downtown card", 240, 440, 52, 175, 225),
        new("lock of the Harbour card", 420, 320, 243, 189, 71),
        new("back button", 640, 665, 47, 170, 223),
    ];

    /// <summary>The play screen on Downtown (city 1): sky, towers, park, skill bar and the next-skills button.</summary>
    public static readonly ColourProbe[] PlayScreen =
    [
        new("sky", 20, 20, 68, 155, 235),
        new("tower, left", 270, 300, 119, 130, 134),
        new("tower, right", 740, 220, 110, 122, 132),
        new("park, left", 100, 650, 120, 172, 93),
        new("park, right", 1100, 650, 120, 172, 93),
        new("skill bar between the rows", 640, 617, 47, 62, 74),
        new("frame of the selected first skill", 279, 578, 247, 198, 80),
        new("next-skills button", 1240, 357, 59, 163, 207),
    ];

    /// <summary>The interstitial advertisement over the dimmed start-up scene.</summary>
    public static readonly ColourProbe[] Interstitial =
    [
        new("dimmed sky", 60, 60, 56, 80, 123),
        new("dimmed ground", 1200, 650, 68, 91, 71),
        new("card recess", 375, 470, 247, 231, 203),
        new("card body", 640, 500, 249, 234, 207),
        new("ribbon", 490, 225, 22, 125, 185),
        new("close button", 920, 190, 136, 216, 239),
    ];
}
