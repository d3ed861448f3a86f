/*
 * Paints the menu and story pictures with PixelCanvas and hands them out by name. Get looks in the
 * host's resources first, then in a process-wide table of finished masters, and runs Paint only
 * when the table has no entry for the name. The host receives and registers a copy of the master's
 * pixels, so later calls for that host find the same texture. The painters work back to front,
 * since shapes blend over what is already there, and share helpers such as Skyline and Figure.
 */
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Content;

/// <summary>
/// The menus' pictures, painted in code: the night city behind the prison fence, icons (coin,
/// lock, play, arrow), the city-level tile and the story pictures. Each is made once per host on
/// first use and then shared through the host's resources.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// A picture's name serves as resource key, as key of the painted masters and as the value
    /// Paint switches on. A new picture needs a case there too, or Get throws.
    /// </summary>
    public const string Background = "menu.background";
    public const string Coin = "menu.coin";
    public const string Lock = "menu.lock";
    public const string Play = "menu.play";
    public const string Arrow = "menu.arrow";
    public const string ArrowLeft = "menu.arrow.left";
    public const string Tile = "menu.tile";
    public const string StoryPrefix = "menu.story";
    /// <summary>
    /// Bounds the story names Paint accepts: menu.story0 to menu.story2. Raising it without a new
    /// case in PaintStory makes the extra picture another Street, through the default branch.
    /// </summary>
    public const int StoryPictureCount = 3;

    private static readonly Color Night = Color.FromHex(0x0A0F1C);
    private static readonly Color Horizon = Color.FromHex(0x2A3452);
    private static readonly Color Haze = Color.FromHex(0xF08A24);
    private static readonly Color Window = Color.FromHex(0xFFC95A);

    public static string StoryName(int index) => StoryPrefix + index;

    // Painting takes a moment, so each picture is painted once per process; the painted masters
    // never leave this table, and each host gets its own copy of the pixels to own.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Texture2D>> s_painted = new(StringComparer.Ordinal);

    /// <summary>The picture by name, painted the first time it is asked for.</summary>
    public static Texture2D Get(Host host, string name)
    {
        var found = host.Resources.Load<Texture2D>(name);
        if (found is not null) return found;
        // Threads that race here may each build a Lazy, but the dictionary keeps one, so the
        // painting runs once. The Lazy also keeps an exception: an unknown name throws again on
        // later calls.
        var master = s_painted.GetOrAdd(name, static n => new Lazy<Texture2D>(() => Paint(n))).Value;
        // Cloning keeps a host's changes to its pixels away from the master that other hosts will
        // copy.
        var made = new Texture2D(master.name, master.width, master.height, (byte[])master.Pixels.Clone());
        host.Resources.Register(name, made);
        return made;
    }

    private static Texture2D Paint(string name)
    {
        switch (name)
        {
            case Background: return PaintBackground();
            case Coin: return PaintCoin();
            case Lock: return PaintLock();
            case Play: return PaintPlay();
            case Arrow: return PaintArrow(false);
            case ArrowLeft: return PaintArrow(true);
            case Tile: return PaintTile();
        }
        for (int i = 0; i < StoryPictureCount; i++)
            if (name == StoryName(i)) return PaintStory(i);
        throw new ArgumentException($"No menu picture is called {name}.", nameof(name));
    }

    // --- the night city behind the fence ---

    private static Texture2D PaintBackground()
    {
        const int w = 640, h = 360, ground = 262;
        var p = new PixelCanvas(w, h);
        p.VerticalGradient(0, ground, Night, Horizon);
        p.VerticalGradient(ground, h, Color.FromHex(0x141A28), Color.FromHex(0x06080E));
        // This glow spreads over sky and ground alike, and comes before the skylines so that the
        // buildings stand dark against it.
        p.Glow(330, ground, 330, Haze.WithAlpha(0.22f));
        p.Glow(520, 62, 70, Color.FromHex(0xC9D8FF).WithAlpha(0.18f));
        p.FillCircle(520, 62, 20, Color.FromHex(0xE9EEF8));
        Stars(p, w, 170, 60);

        // Searchlights from the prison towers sweep the sky.
        p.FillTriangle(new(96, ground - 6), new(0, 0), new(70, 0), Color.FromHex(0xBFD6FF).WithAlpha(0.09f));
        // Each beam starts at a tower's x, 96 or 560, just above the ground line; the towers are
        // painted later and hide the tip. Move a beam and its tower together.
        p.FillTriangle(new(560, ground - 10), new(380, 0), new(450, 0), Color.FromHex(0xBFD6FF).WithAlpha(0.07f));

        // The far row is taller, paler and sparsely lit; the near row goes over it and lets the
        // taller far roofs show. Different seeds keep the two outlines from matching.
        Skyline(p, w, ground, 150, 18, 42, Color.FromHex(0x1C2640), 0.10f, 1);
        Skyline(p, w, ground, 100, 26, 60, Color.FromHex(0x111828), 0.22f, 2);

        // Watch towers at both ends of the fence.
        Tower(p, 96, ground);
        Tower(p, 560, ground);
        // The fence mesh starts 10 rows above the towers' feet, at 282 against 292, so it has to
        // follow them for the wire to cross in front.
        Fence(p, w, ground + 20, h);
        Vignette(p, 0.55f);
        return p.ToTexture(Background);
    }

    private static void Stars(PixelCanvas p, int w, int maxY, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The second argument of Hash separates x, y and alpha for star i. With the seed fixed
            // at 11, star i lands at the same fraction of the area in each picture that calls
            // this.
            float x = PixelCanvas.Hash(i, 1, 11) * w;
            float y = PixelCanvas.Hash(i, 2, 11) * maxY;
            float a = 0.3f + 0.6f * PixelCanvas.Hash(i, 3, 11);
            p.FillCircle(x, y, 0.7f, Color.white.WithAlpha(a));
        }
    }

    private static void Skyline(PixelCanvas p, int w, int ground, int tallest, int minWidth, int maxWidth, Color colour, float lit, int seed)
    {
        float x = -10;
        int i = 0;
        while (x < w)
        {
            // Widths run from minWidth to just under maxWidth. A minWidth above zero guarantees
            // that x advances, which is what ends the loop.
            float bw = minWidth + PixelCanvas.Hash(i, 0, seed) * (maxWidth - minWidth);
            float bh = tallest * (0.35f + 0.65f * PixelCanvas.Hash(i, 1, seed));
            float top = ground - bh;
            p.FillRect(x, top, x + bw - 2, ground, colour);
            if (PixelCanvas.Hash(i, 5, seed) > 0.7f) p.FillRect(x + bw * 0.45f, top - 10, x + bw * 0.45f + 2, top, colour);
            for (float wy = top + 6; wy < ground - 6; wy += 8)
                for (float wx = x + 4; wx < x + bw - 7; wx += 7)
                {
                    // The window's own position feeds the hash, so the pattern is repeatable, and
                    // roughly a share of lit of the windows passes the test below.
                    float r = PixelCanvas.Hash((int)wx, (int)wy, seed + 7);
                    // Since r is below lit here, r / lit stays under 1 and alpha runs from 0.55 to
                    // 1: with lit 0.22, r 0.11 gives 0.775. With lit at 0 no r passes, so the
                    // division is never reached.
                    if (r < lit) p.FillRect(wx, wy, wx + 3, wy + 4, Window.WithAlpha(0.55f + 0.45f * r / lit));
                }
            x += bw;
            i++;
        }
    }

    private static void Tower(PixelCanvas p, float cx, int ground)
    {
        var dark = Color.FromHex(0x080B12);
        p.FillRect(cx - 8, ground - 60, cx + 8, ground + 30, dark);
        p.FillRect(cx - 18, ground - 78, cx + 18, ground - 58, dark);
        p.FillTriangle(new(cx - 22, ground - 78), new(cx + 22, ground - 78), new(cx, ground - 92), dark);
        p.FillRect(cx - 12, ground - 74, cx + 12, ground - 66, Window.WithAlpha(0.8f));
        p.Glow(cx, ground - 70, 26, Window.WithAlpha(0.35f));
    }

    private static void Fence(PixelCanvas p, int w, int top, int bottom)
    {
        var wire = Color.FromHex(0x7D8799).WithAlpha(0.45f);
        var post = Color.FromHex(0x05070B);
        // Chain link: two sets of diagonals.
        for (int x = -bottom; x < w + bottom; x += 12)
        {
            // Both diagonals move sideways by the fence's height, so they run at 45 degrees. The
            // loop extends past the canvas on both sides so that slanted wires also enter from
            // there and fill the corners.
            p.Line(new(x, top), new(x + (bottom - top), bottom), 1f, wire);
            p.Line(new(x, top), new(x - (bottom - top), bottom), 1f, wire);
        }
        p.FillRect(0, top - 2, w, top + 2, post);
        for (int x = 20; x < w; x += 110) p.FillRect(x, top - 26, x + 6, bottom, post);
        // Barbed wire coils along the top.
        for (int x = 0; x < w; x += 14) p.FillRing(x + 7, top - 12, 5f, 7f, Color.FromHex(0x9AA3B2).WithAlpha(0.55f));
    }

    private static void Vignette(PixelCanvas p, float strength)
    {
        float cx = p.Width / 2f, cy = p.Height / 2f;
        float max = MathF.Sqrt(cx * cx + cy * cy);
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / max;
                // The half-diagonal makes d 1 at the corners, and nothing darkens below 0.55.
                // Beyond it the square of k eases the shade in: d 0.775 gives k 0.5, a quarter of
                // strength.
                float k = Math.Clamp((d - 0.55f) / 0.45f, 0f, 1f);
                if (k > 0f) p.Blend(x, y, Color.black, k * k * strength);
            }
    }

    // --- icons ---

    private static Texture2D PaintCoin()
    {
        var p = new PixelCanvas(64, 64);
        p.FillCircle(32, 33, 29, Color.FromHex(0x9A6200));
        p.FillCircle(32, 31, 29, Color.FromHex(0xF2B01E));
        p.FillRing(32, 31, 21, 24, Color.FromHex(0xC98A00));
        p.FillCircle(32, 31, 20, Color.FromHex(0xFFC83A));
        // A cell-bar mark stamped in the middle.
        for (int i = -1; i <= 1; i++) p.FillRect(32 + i * 8 - 2, 19, 32 + i * 8 + 2, 43, Color.FromHex(0xB97900));
        p.FillRect(20, 21, 44, 24, Color.FromHex(0xB97900));
        p.FillRect(20, 38, 44, 41, Color.FromHex(0xB97900));
        p.Glow(23, 20, 12, Color.white.WithAlpha(0.55f));
        return p.ToTexture(Coin);
    }

    private static Texture2D PaintLock()
    {
        var p = new PixelCanvas(64, 64);
        var metal = Color.FromHex(0xD7DCE4);
        // Shackle: the upper half of a ring.
        var ring = new PixelCanvas(64, 64);
        // FillRing draws whole rings, so this one goes on a scratch canvas and the loop copies
        // just the rows above its centre, 26.
        ring.FillRing(32, 26, 11, 17, metal);
        for (int y = 0; y < 26; y++)
            for (int x = 0; x < 64; x++)
            {
                int i = (y * 64 + x) * 4;
                // Transparent pixels are skipped; the others keep their soft edge because the
                // stored alpha is passed on as coverage.
                if (ring.Pixels[i + 3] > 0)
                    p.Blend(x, y, new Color(ring.Pixels[i] / 255f, ring.Pixels[i + 1] / 255f, ring.Pixels[i + 2] / 255f), ring.Pixels[i + 3] / 255f);
            }
        // The legs carry on the ring's two sides: 32 - 17 to 32 - 11 is 15 to 21, mirrored at 43
        // to 49. They reach into the body, which is painted next and covers their ends.
        p.FillRect(15, 24, 21, 32, metal);
        p.FillRect(43, 24, 49, 32, metal);
        p.FillRect(10, 30, 54, 60, Color.FromHex(0xF2B01E));
        p.FillRect(10, 30, 54, 34, Color.FromHex(0xFFD46A));
        p.FillCircle(32, 42, 5, Color.FromHex(0x3A2A06));
        p.FillRect(30, 43, 34, 53, Color.FromHex(0x3A2A06));
        return p.ToTexture(Lock);
    }

    private static Texture2D PaintPlay()
    {
        var p = new PixelCanvas(48, 48);
        p.FillCircle(24, 24, 22, Color.white);
        p.FillTriangle(new(18, 13), new(18, 35), new(36, 24), Color.FromHex(0x1C2736));
        return p.ToTexture(Play);
    }

    private static Texture2D PaintArrow(bool left)
    {
        var p = new PixelCanvas(64, 64);
        // The two variants mirror about x = 32: tips 44 and 20, tails 22 and 42, each pair adding
        // up to 64.
        float tip = left ? 20 : 44, tail = left ? 42 : 22;
        p.Line(new(tail, 10), new(tip, 32), 9f, Color.white);
        p.Line(new(tip, 32), new(tail, 54), 9f, Color.white);
        p.FillCircle(tip, 32, 4.5f, Color.white);
        return p.ToTexture(left ? ArrowLeft : Arrow);
    }

    private static Texture2D PaintTile()
    {
        const int w = 240, h = 150;
        var p = new PixelCanvas(w, h);
        p.VerticalGradient(0, h, Color.FromHex(0x3B4B6E), Color.FromHex(0x18202F));
        p.Glow(w * 0.5f, h * 0.8f, 150, Haze.WithAlpha(0.25f));
        Skyline(p, w, h, 80, 14, 34, Color.FromHex(0x121A2A).WithAlpha(0.9f), 0.18f, 5);
        return p.ToTexture(Tile);
    }

    // --- the story ---

    private static Texture2D PaintStory(int index)
    {
        const int w = 480, h = 270;
        var p = new PixelCanvas(w, h);
        switch (index)
        {
            case 0: Cell(p, w, h); break;
            case 1: Breakout(p, w, h); break;
            default: Street(p, w, h); break;
        }
        Vignette(p, 0.7f);
        return p.ToTexture(StoryName(index));
    }

    private static void Cell(PixelCanvas p, int w, int h)
    {
        p.VerticalGradient(0, h, Color.FromHex(0x2B2F3A), Color.FromHex(0x15171D));
        for (int row = 0; row * 18 < h; row++)
            for (int col = -1; col * 40 < w; col++)
            {
                // Odd rows shift by half a brick, 20 of 40 pixels; starting at column -1 fills the
                // gap that the shift opens on the left.
                float x = col * 40 + (row % 2) * 20;
                p.FillRect(x + 1, row * 18 + 1, x + 39, row * 18 + 17, Color.FromHex(0x3A3F4C).WithAlpha(0.35f));
            }
        // Moonlight through a high window falls across the floor.
        p.FillRect(300, 40, 360, 90, Color.FromHex(0x9FB8E8));
        for (int i = 0; i < 4; i++) p.FillRect(306 + i * 15, 40, 310 + i * 15, 90, Color.FromHex(0x1B1E26));
        p.FillQuad(new(300, 90), new(360, 90), new(300, 260), new(180, 260), Color.FromHex(0x9FB8E8).WithAlpha(0.12f));
        p.FillRect(0, 225, w, h, Color.FromHex(0x101218));
        Figure(p, 150, 228, 1.1f, Color.FromHex(0xE8731C), sitting: true);
        // Bars across the front of the cell.
        for (int x = 16; x < w; x += 44) p.FillRect(x, 0, x + 9, h, Color.FromHex(0x0B0C10));
        p.FillRect(0, 18, w, 26, Color.FromHex(0x0B0C10));
    }

    private static void Breakout(PixelCanvas p, int w, int h)
    {
        p.VerticalGradient(0, h, Night, Horizon);
        p.FillTriangle(new(70, 200), new(0, 0), new(60, 0), Color.FromHex(0xBFD6FF).WithAlpha(0.14f));
        p.FillTriangle(new(420, 200), new(300, 0), new(360, 0), Color.FromHex(0xBFD6FF).WithAlpha(0.12f));
        Stars(p, w, 120, 40);
        // The prison wall with a hole knocked through it.
        p.FillRect(0, 120, w, 230, Color.FromHex(0x3C3F47));
        for (int row = 0; row < 6; row++)
            for (int col = -1; col * 36 < w; col++)
            {
                float x = col * 36 + (row % 2) * 18;
                p.FillRect(x, 120 + row * 18, x + 35, 120 + row * 18 + 1, Color.FromHex(0x2A2C33));
            }
        // Opaque, and painted over the finished brickwork, so no mortar lines run through the
        // hole.
        p.FillQuad(new(180, 140), new(290, 132), new(300, 230), new(170, 230), Color.FromHex(0x0C0F18));
        for (int i = 0; i < 14; i++)
        {
            float x = 150 + PixelCanvas.Hash(i, 1, 3) * 180, y = 222 + PixelCanvas.Hash(i, 2, 3) * 24;
            float s = 4 + PixelCanvas.Hash(i, 3, 3) * 9;
            p.FillRect(x, y, x + s, y + s * 0.7f, Color.FromHex(0x4A4E58));
        }
        p.FillRect(0, 230, w, h, Color.FromHex(0x0D1017));
        Figure(p, 236, 232, 1.15f, Color.FromHex(0xE8731C), sitting: false);
        p.Glow(236, 190, 80, Haze.WithAlpha(0.18f));
    }

    private static void Street(PixelCanvas p, int w, int h)
    {
        // Row 190 is the horizon where sky, skyline and road meet, so these three calls must
        // change together.
        p.VerticalGradient(0, 190, Night, Horizon);
        Skyline(p, w, 190, 150, 24, 56, Color.FromHex(0x141B2C), 0.22f, 9);
        p.FillRect(0, 190, w, h, Color.FromHex(0x1A1D24));
        for (int x = 0; x < w; x += 60) p.FillRect(x, 228, x + 30, 232, Color.FromHex(0xC8C8C8).WithAlpha(0.5f));
        // Police lights washing the street red and blue.
        p.Glow(90, 200, 120, Color.FromHex(0xFF2A2A).WithAlpha(0.35f));
        p.Glow(400, 200, 120, Color.FromHex(0x2A6BFF).WithAlpha(0.35f));
        // The car goes over the glows, which keeps its silhouette dark between the coloured
        // lights.
        p.FillRect(40, 196, 150, 222, Color.FromHex(0x0E1016));
        p.FillRect(60, 186, 128, 198, Color.FromHex(0x0E1016));
        p.FillRect(80, 182, 92, 187, Color.FromHex(0xFF3B3B));
        p.FillRect(96, 182, 108, 187, Color.FromHex(0x3B7BFF));
        p.FillCircle(62, 222, 8, Color.black);
        p.FillCircle(128, 222, 8, Color.black);
        Figure(p, 300, 240, 1.3f, Color.FromHex(0xE8731C), sitting: false);
    }

    /// <summary>A standing or sitting person in silhouette, with an outfit colour on the body.</summary>
    private static void Figure(PixelCanvas p, float x, float feet, float s, Color outfit, bool sitting)
    {
        var skin = Color.FromHex(0x1A1410);
        var body = Color.Lerp(outfit, Color.black, 0.35f);
        // Heights are measured up from feet and scaled by s. Standing in Street, feet 240 and s
        // 1.3 give hip 180.2, shoulder 128.2 and a head centred at 113.9.
        float hip = sitting ? feet - 22 * s : feet - 46 * s;
        float shoulder = hip - 40 * s;
        if (sitting)
        {
            p.Line(new(x - 6 * s, hip), new(x + 20 * s, hip), 10 * s, body);
            p.Line(new(x + 20 * s, hip), new(x + 22 * s, feet), 9 * s, body);
        }
        else
        {
            p.Line(new(x - 5 * s, hip), new(x - 14 * s, feet), 10 * s, body);
            p.Line(new(x + 5 * s, hip), new(x + 16 * s, feet), 10 * s, body);
        }
        p.FillQuad(new(x - 13 * s, shoulder), new(x + 13 * s, shoulder), new(x + 10 * s, hip), new(x - 10 * s, hip), body);
        p.Line(new(x - 12 * s, shoulder + 3 * s), new(x - 20 * s, hip + 4 * s), 7 * s, body);
        p.Line(new(x + 12 * s, shoulder + 3 * s), new(x + 22 * s, hip - 6 * s), 7 * s, body);
        p.FillCircle(x, shoulder - 11 * s, 10 * s, skin);
    }
}
