using Trailblaze.Engine.Gui;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Game.Arena;

/// <summary>
/// The arena's pictures, painted in code once per process: every screen of the GUI skin with its words and
/// button shapes where the screens' buttons lie, the timer bar with the counters' captions, and the textures
/// of the play field.
/// </summary>
public static class ArenaArt
{
    private const int Detail = 2;

    public static readonly Color Play = Color.Hex("#2fbf4f");
    public static readonly Color Levels = Color.Hex("#3d7be0");
    public static readonly Color Quit = Color.Hex("#d8433a");
    public static readonly Color Gold = Color.Hex("#ffd23f");
    public static readonly Color Ink = Color.Hex("#fff6e0");

    /// <summary>The menu's key line for the default keys.</summary>
    public const string DefaultKeyLine = "A / D  WALK    SPACE  FIRE    M  MUSIC    P  PAUSE";

    // The menu pictures with the default keys, and per kind (quit, back) the last one painted for other keys:
    // a picture is never changed once made, and rebinding again and again keeps at most one more of each.
    private static readonly Lazy<Texture> s_menu = new(() => MenuPicture(false, DefaultKeyLine));
    private static readonly Lazy<Texture> s_menuBack = new(() => MenuPicture(true, DefaultKeyLine));
    private static readonly Texture?[] s_rebound = new Texture?[2];
    private static readonly string?[] s_reboundLines = new string?[2];
    private static readonly object s_reboundLock = new();
    private static readonly Lazy<Texture> s_levels = new(LevelPicture);
    private static readonly Lazy<Texture> s_gameOver = new(GameOverPicture);
    private static readonly Lazy<Texture> s_nextLevel = new(NextLevelPicture);
    private static readonly Lazy<Texture> s_pause = new(PausePicture);
    private static readonly Lazy<Texture> s_end = new(EndPicture);
    private static readonly Lazy<Texture> s_barBG = new(BarFrame);
    private static readonly Lazy<Texture> s_barFG = new(BarFill);
    private static readonly Lazy<Texture> s_mutedMark = new(MutedMark);
    private static readonly Lazy<Texture> s_backdrop = new(Backdrop);
    private static readonly Lazy<Texture> s_floor = new(FloorTiles);
    private static readonly Lazy<Texture> s_wall = new(WallStones);

    private static int s_backgroundPainting;

    /// <summary>Seconds the background painting waits: the window's start-up is over by then.</summary>
    private const int StartUpSeconds = 2;

    /// <summary>
    /// Paints the arena's pictures on a spare core (once per process) while the runner's menus are up, so the
    /// first visit to the arena does not stop for a frame to paint them. A picture not ready when the arena
    /// opens is finished there, as before: each is painted once, by whoever asks first. It waits for the game's
    /// start-up to be over first (painting during it put the first frame back by 50–400 ms).
    /// </summary>
    public static void PaintInBackground()
    {
        if (Interlocked.Exchange(ref s_backgroundPainting, 1) != 0) return;
        Lazy<Texture>[] pictures =
        {
            s_menuBack, s_levels, s_gameOver, s_nextLevel, s_pause, s_end, s_menu,
            s_backdrop, s_floor, s_wall, s_barBG, s_barFG, s_mutedMark,
        };
        Task.Run(async () =>
        {
            await Task.Delay(StartUpSeconds * 1000).ConfigureAwait(false);
            foreach (var picture in pictures) _ = picture.Value;
        });
    }

    public static Texture BarFrameTexture => s_barBG.Value;
    public static Texture BarFillTexture => s_barFG.Value;
    public static Texture MutedMarkTexture => s_mutedMark.Value;
    public static Texture BackdropTexture => s_backdrop.Value;
    public static Texture FloorTexture => s_floor.Value;
    public static Texture WallTexture => s_wall.Value;

    /// <summary>
    /// The skin of both arena scenes. <paramref name="quitGoesBack"/> labels the menu's quit button "BACK";
    /// <paramref name="keyLine"/> is the menu's line about the keys (see <see cref="ArenaKeyLine"/>).
    /// </summary>
    public static GuiSkin Skin(bool quitGoesBack, string keyLine = DefaultKeyLine)
    {
        var skin = new GuiSkin("ArenaSkin");
        skin.Add(new GuiStyle("MenuScreen") { Background = MenuScreen(quitGoesBack, keyLine) });
        skin.Add(new GuiStyle("LevelScreen") { Background = s_levels.Value });
        skin.Add(new GuiStyle("GameOver") { Background = s_gameOver.Value });
        skin.Add(new GuiStyle("NextLevel") { Background = s_nextLevel.Value });
        skin.Add(new GuiStyle("PauseMenu") { Background = s_pause.Value });
        skin.Add(new GuiStyle("EndScreen") { Background = s_end.Value });
        // The counters' and buttons' style: no picture of its own, so buttons show only what lies beneath, lit
        // under the pointer and darkened while held (the corners follow the painted buttons').
        skin.Add(new GuiStyle("CustomFont")
        {
            FontSize = 20f, TextColor = Gold, Alignment = TextAnchor.UpperLeft,
            HoverTint = new Color(1f, 1f, 1f, 0.2f), PressedTint = new Color(0f, 0f, 0f, 0.3f), TintCornerRadius = 10f,
        });
        return skin;
    }

    // ---- screens -----------------------------------------------------------------------------

    private static PixelPainter Night()
    {
        var p = new PixelPainter(700, 525, Detail);
        p.Gradient(0, 0, 700, 525, Color.Hex("#17194a"), Color.Hex("#6a2f74"));
        // Stars and a few big bouncing balls around the edges.
        uint seed = 7;
        for (int i = 0; i < 70; i++)
        {
            seed = seed * 1664525u + 1013904223u;
            float x = seed % 700;
            seed = seed * 1664525u + 1013904223u;
            float y = seed % 330;
            p.Disc(x, y, 0.8f + (seed >> 8) % 3 * 0.4f, new Color(1, 1, 1, 0.55f));
        }
        p.Ball(70, 330, 46, Color.Hex("#e8483b"));
        p.Ball(640, 250, 30, Color.Hex("#3fb6e8"));
        p.Ball(600, 410, 18, Color.Hex("#f2c037"));
        p.Ball(120, 170, 14, Color.Hex("#5ad16a"));
        p.Gradient(0, 470, 700, 55, Color.Hex("#3b2a4f"), Color.Hex("#21162d"));
        p.Fill(0, 470, 700, 3, Color.Hex("#8c6bb0"));
        return p;
    }

    private static void Title(PixelPainter p, string text, float y, float dot, Color color)
    {
        p.Text(text, 350, y, dot, color);
    }

    private static Texture MenuScreen(bool quitGoesBack, string keyLine)
    {
        if (keyLine == DefaultKeyLine) return quitGoesBack ? s_menuBack.Value : s_menu.Value;
        int kind = quitGoesBack ? 1 : 0;
        lock (s_reboundLock)
        {
            if (s_rebound[kind] is not { } picture || s_reboundLines[kind] != keyLine)
            {
                s_rebound[kind] = picture = MenuPicture(quitGoesBack, keyLine);
                s_reboundLines[kind] = keyLine;
            }
            return picture;
        }
    }

    /// <summary>The font dot that fits a key line across the picture: the default one, smaller for long key names.</summary>
    public static float KeyLineDot(string keyLine) => MathF.Min(2f, 680f / MathF.Max(1, PixelFont.Measure(keyLine)));

    private static Texture MenuPicture(bool quitGoesBack, string keyLine)
    {
        var p = Night();
        Title(p, "BALL ARENA", 62, 7, Gold);
        p.Text("POP EVERY BALL BEFORE THE CLOCK RUNS OUT", 350, 138, 2, Ink);
        p.Button(215, 205, 265, 60, "PLAY", Play, 4);
        p.Button(215, 295, 265, 60, "LEVELS", Levels, 4);
        p.Button(215, 385, 265, 60, quitGoesBack ? "BACK" : "QUIT", Quit, 4);
        float dot = KeyLineDot(keyLine);
        p.Text(keyLine, 350, 497 - PixelFont.Height * dot * 0.5f, dot, Ink);
        return p.ToTexture(quitGoesBack ? "MenuScreenBack" : "MenuScreen");
    }

    private static Texture LevelPicture()
    {
        var p = Night();
        Title(p, "SELECT LEVEL", 100, 5, Gold);
        p.Text("TAP A NUMBER TO START THERE", 350, 170, 2, Ink);
        Color[] tints = { Color.Hex("#2fbf4f"), Color.Hex("#3d7be0"), Color.Hex("#e08a2f"), Color.Hex("#d8433a") };
        for (int i = 0; i < 4; i++)
            p.Button(165 + 100 * i, 240, 70, 70, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), tints[i], 5);
        p.Button(215, 385, 265, 60, "BACK", Levels, 4);
        return p.ToTexture("LevelScreen");
    }

    private static PixelPainter Card(float w, float h, Color top, Color bottom)
    {
        var p = new PixelPainter(w, h, Detail);
        p.Panel(0, 0, w, h, 14, Color.Hex("#fff3d6"), Color.Hex("#c9b48e"));
        p.Panel(4, 4, w - 8, h - 8, 11, top, bottom);
        return p;
    }

    private static Texture GameOverPicture()
    {
        // Box at (214, 183); the score label starts at (345, 225), the buttons at (250, 290) and (380, 290).
        var p = Card(273, 158, Color.Hex("#5a1f2b"), Color.Hex("#2c0f18"));
        p.Text("GAME OVER", 136.5f, 12, 3, Color.Hex("#ff6b5a"));
        p.TextAt("SCORE", 52, 47, 1.9f, Ink);
        p.Button(36, 107, 65, 35, "RETRY", Play, 1.8f);
        p.Button(166, 107, 65, 35, "MENU", Levels, 1.8f);
        return p.ToTexture("GameOver");
    }

    private static Texture NextLevelPicture()
    {
        var p = Card(247, 70, Color.Hex("#1f5a33"), Color.Hex("#0f2c19"));
        p.Text("LEVEL CLEAR!", 123.5f, 13, 3, Gold);
        p.Text("TIME BONUS BANKED - GET READY", 123.5f, 45, 1.3f, Ink);
        return p.ToTexture("NextLevel");
    }

    private static Texture PausePicture()
    {
        // Box at (214, 180); buttons at (250, 245) "MAIN MENU" and (380, 245) "CONTINUE".
        var p = Card(273, 127, Color.Hex("#20305f"), Color.Hex("#101830"));
        p.Text("PAUSED", 136.5f, 14, 3.4f, Gold);
        p.Button(36, 65, 65, 35, "MENU", Quit, 1.8f);
        p.Button(166, 65, 65, 35, "PLAY", Play, 1.8f);
        return p.ToTexture("PauseMenu");
    }

    private static Texture EndPicture()
    {
        var p = Night();
        Title(p, "YOU WIN!", 120, 8, Gold);
        p.Text("ALL FOUR LEVELS CLEARED", 350, 215, 3, Ink);
        p.Ball(350, 320, 40, Color.Hex("#f2c037"));
        p.Text("TAP ANYWHERE FOR THE MENU", 350, 400, 2.6f, Ink);
        return p.ToTexture("EndScreen");
    }

    // ---- timer bar and counters ----------------------------------------------------------------

    /// <summary>The strip along the bottom (drawn at y 435): the timer's frame with a window for the fill at y 454, the counters' captions and the music and pause buttons.</summary>
    private static Texture BarFrame()
    {
        var p = new PixelPainter(700, 90);
        p.Gradient(0, 0, 700, 90, Color.Hex("#2a2140"), Color.Hex("#140f22"));
        p.Fill(0, 0, 700, 2, Color.Hex("#8c6bb0"));
        p.Panel(6, 16, 688, 20, 6, Color.Hex("#fff3d6"), Color.Hex("#b9a47e"));
        p.Clear(10, 19, 680, 14);
        p.TextAt("TIME", 12, 5, 1.4f, Ink, shadow: false);
        Caption(p, "SHOTS", 165);
        Caption(p, "LIVES", 285);
        Caption(p, "LEVEL", 405);
        Caption(p, "SCORE", 525);
        // Music button at (45, 485): a speaker; pause button at (625, 485): two bars.
        p.Button(45, 50, 30, 30, "", Levels, 1);
        p.Fill(52, 61, 5, 8, Color.White);
        for (int i = 0; i < 7; i++) p.Fill(57 + i, 61 - i * 0.6f, 1, 8 + i * 1.2f, Color.White);
        p.Fill(66, 63, 1.5f, 4, Color.White);
        p.Fill(69, 61, 1.5f, 8, Color.White);
        p.Button(625, 50, 30, 30, "", Quit, 1);
        p.Fill(634, 57, 4, 16, Color.White);
        p.Fill(642, 57, 4, 16, Color.White);
        return p.ToTexture("TimerBarFrame");
    }

    private static void Caption(PixelPainter p, string text, float labelX)
    {
        // Right-aligned just before the counter's label.
        float w = PixelFont.Measure(text) * 1.6f;
        p.TextAt(text, labelX - 8 - w, 62, 1.6f, Color.Hex("#c8b8e8"), shadow: false);
    }

    /// <summary>A red stroke across the music button, drawn over it while the music is off.</summary>
    private static Texture MutedMark()
    {
        var p = new PixelPainter(30, 30);
        for (int i = 0; i < 23; i++) p.Fill(3 + i, 3 + i, 4, 4, Color.Hex("#ff4a3d"));
        return p.ToTexture("MutedMark");
    }

    private static Texture BarFill()
    {
        var p = new PixelPainter(8, 14);
        p.Gradient(0, 0, 8, 7, Color.Hex("#a6f06a"), Color.Hex("#4cc23a"));
        p.Gradient(0, 7, 8, 7, Color.Hex("#3aa52c"), Color.Hex("#237a1c"));
        return p.ToTexture("TimerBarFill");
    }

    // ---- play field -----------------------------------------------------------------------------

    private static Texture Backdrop()
    {
        // 4:3, like the backdrop it covers (16 × 12 units).
        var p = new PixelPainter(640, 480);
        p.Gradient(0, 0, 640, 480, Color.Hex("#9fc3e8"), Color.Hex("#e9d7f0"));
        // Distant hills and a low sun, soft enough that balls of any colour stand out.
        p.Disc(470, 215, 30, new Color(1f, 0.95f, 0.75f, 0.7f));
        for (int x = 0; x < 640; x++)
        {
            float h1 = 300 + 26 * MathF.Sin(x * 0.015f) + 11 * MathF.Sin(x * 0.043f + 1f);
            float h2 = 355 + 18 * MathF.Sin(x * 0.022f + 2f) + 7 * MathF.Sin(x * 0.075f);
            p.Fill(x, h1, 1, 480 - h1, Color.Hex("#a9b8d6"));
            p.Fill(x, h2, 1, 480 - h2, Color.Hex("#8aa0c4"));
        }
        return p.ToTexture("ArenaBackdrop");
    }

    private static Texture FloorTiles()
    {
        // 8:1, like the floor's face (16 × 2 units): bricks of about half a unit.
        var p = new PixelPainter(1024, 128);
        p.Fill(0, 0, 1024, 128, Color.Hex("#5a3520"));
        for (int row = 0; row < 8; row++)
            for (int col = 0; col < 33; col++)
            {
                float x = col * 32 - (row % 2) * 16;
                var top = row == 0 ? Color.Hex("#e09a5a") : Color.Hex("#c27a45");
                p.Panel(x + 1, row * 16 + 1, 30, 14, 2, top, Color.Hex("#9a5a32"));
            }
        p.Fill(0, 0, 1024, 2, Color.Hex("#f2c08a"));
        return p.ToTexture("ArenaFloor");
    }

    private static Texture WallStones()
    {
        // 1:10, like a wall's face (1 × 10 units).
        var p = new PixelPainter(48, 480);
        p.Fill(0, 0, 48, 480, Color.Hex("#4a4560"));
        for (int row = 0; row < 20; row++)
            for (int col = 0; col < 3; col++)
                p.Panel(col * 24 - (row % 2) * 12 + 1, row * 24 + 1, 22, 22, 3, Color.Hex("#8a84a8"), Color.Hex("#5f5a7a"));
        return p.ToTexture("ArenaWall");
    }

    /// <summary>The face of a power-up: a coloured tile with its sign.</summary>
    public static Texture PowerUpFace(string name, string sign, Color color)
    {
        var p = new PixelPainter(64, 64);
        p.Panel(0, 0, 64, 64, 12, Color.Lerp(color, Color.White, 0.5f), color * 0.6f);
        p.Panel(4, 4, 56, 56, 9, Color.Lerp(color, Color.White, 0.2f), color * 0.85f);
        float dot = sign.Length > 2 ? 3f : 5f;
        p.Text(sign, 32, 32 - PixelFont.Height * dot * 0.5f, dot, Color.White);
        return p.ToTexture(name);
    }
}
