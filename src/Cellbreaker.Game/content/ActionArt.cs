/*
 * Draws the action pictures and makes the refusal sound, then hands both out through a host's
 * resources. Get looks in the host first, then in a process-wide cache of masters that Paint fills
 * by calling one drawing method per name, and registers a copy with that host. RefusedSound takes
 * the same look-then-register path but has no master, so each host that lacks the clip has the
 * samples computed again. The drawing methods share nothing but the canvas they are given and the
 * two common colours.
 */
using System.Collections.Immutable;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Content;

/// <summary>
/// The action bar's pictures, painted in code (one per action: fist, boot, grenade, pistol, knife,
/// smash, fireball, clap, wings, the monster's face and the prisoner's), and the dull knock a
/// button gives when its action cannot run. Painted once per process, copied into each host.
/// </summary>
public static class ActionArt
{
    /// <summary>
    /// A picture name is the resource key, the cache key and the label Paint switches on, so a new
    /// one also needs a case there or Get throws for it.
    /// </summary>
    public const string Punch = "action.punch";
    public const string Kick = "action.kick";
    public const string Grenade = "action.grenade";
    public const string Gun = "action.gun";
    public const string Knife = "action.knife";
    public const string Smash = "action.smash";
    public const string Fireball = "action.fireball";
    public const string Clap = "action.clap";
    public const string Fly = "action.fly";
    public const string Monster = "action.monster";
    public const string Prisoner = "action.prisoner";

    /// <summary>The knock of a refused action: short and low, unlike the menus' bright click.</summary>
    public const string Refused = "action.refused";

    /// <summary>The bar's pictures in the order of its selection buttons.</summary>
    public static readonly ImmutableArray<string> BarIcons = [Punch, Kick, Grenade, Gun, Knife, Smash, Fireball, Clap];

    /// <summary>
    /// The drawing methods use literal coordinates laid out for a 64 by 64 canvas, so changing this
    /// alone would not scale the pictures.
    /// </summary>
    private const int Size = 64;

    private static readonly Color Ink = Color.white;
    private static readonly Color Shade = new(0.1f, 0.1f, 0.12f, 0.55f);

    /// <summary>
    /// The masters, shared by all hosts. GetOrAdd may build a spare Lazy when threads race, but
    /// only the stored one has its Value read, so a name is painted once.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Texture2D>> s_painted = new(StringComparer.Ordinal);

    /// <summary>The picture by name, painted the first time it is asked for.</summary>
    public static Texture2D Get(Host host, string name)
    {
        // Once a host holds the picture, later calls return that same texture and skip the copying
        // below.
        var found = host.Resources.Load<Texture2D>(name);
        if (found is not null) return found;
        // An unknown name throws here, and the Lazy keeps the exception, so asking again throws
        // again without another call to Paint.
        var master = s_painted.GetOrAdd(name, static n => new Lazy<Texture2D>(() => Paint(n))).Value;
        // The pixel array is cloned so that a host writing to its texture cannot change the master
        // or another host's picture.
        var made = new Texture2D(master.name, master.width, master.height, (byte[])master.Pixels.Clone());
        host.Resources.Register(name, made);
        return made;
    }

    /// <summary>The refused-action knock, registered with the host the first time.</summary>
    public static AudioClip RefusedSound(Host host)
    {
        var found = host.Resources.Load<AudioClip>(Refused);
        if (found is not null) return found;
        var clip = new AudioClip(Refused, Knock(), SoundBank.SampleRate);
        host.Resources.Register(Refused, clip);
        return clip;
    }

    /// <summary>
    /// Two sines, 220 Hz and a weaker 330 Hz, under a fast decay. The envelope has fallen to about
    /// exp(-4.2), or 0.015, when the 0.07 seconds end, so the cut is barely heard.
    /// </summary>
    private static float[] Knock()
    {
        var s = new float[(int)(SoundBank.SampleRate * 0.07f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundBank.SampleRate;
            float env = MathF.Exp(-t * 60f);
            // The sines sum to at most 1.4, and half of that is 0.7, so the samples stay within -1
            // to 1 without a clamp.
            s[i] = env * 0.5f * (MathF.Sin(2f * MathF.PI * 220f * t) + 0.4f * MathF.Sin(2f * MathF.PI * 330f * t));
        }
        return s;
    }

    /// <summary>
    /// Runs once per name, from the Lazy in Get. Shapes go onto the canvas in call order, so in the
    /// drawing methods details must follow the bodies they sit on, and larger y is lower in the
    /// picture.
    /// </summary>
    private static Texture2D Paint(string name)
    {
        var p = new PixelCanvas(Size, Size);
        switch (name)
        {
            case Punch: Fist(p); break;
            case Kick: Boot(p); break;
            case Grenade: GrenadeShape(p); break;
            case Gun: Pistol(p); break;
            case Knife: Blade(p); break;
            case Smash: SmashShape(p); break;
            case Fireball: FireballShape(p); break;
            case Clap: ClapShape(p); break;
            case Fly: Wings(p); break;
            case Monster: MonsterFace(p); break;
            case Prisoner: PrisonerFace(p); break;
            default: throw new ArgumentException($"No action picture is called {name}.", nameof(name));
        }
        return p.ToTexture(name);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The shade goes down first, one pixel right and two down from the palm, so only its right and
    /// bottom edges show.
    /// </summary>
    private static void Fist(PixelCanvas p)
    {
        // Four knuckles over a palm, the thumb folded across.
        p.FillRect(16, 26, 48, 50, Shade);
        p.FillRect(15, 24, 47, 48, Ink);
        for (int i = 0; i < 4; i++) p.FillCircle(19 + i * 8.5f, 22, 5.5f, Ink);
        p.FillRect(22, 50, 42, 58, Ink);
        var crease = new Color(0.2f, 0.2f, 0.25f, 0.8f);
        // Creases fall at x 23.5, 32 and 40.5, close to midway between the knuckles centred on 19,
        // 27.5, 36 and 44.5. Starting at 1 gives three gaps for four knuckles.
        for (int i = 1; i < 4; i++) p.Line(V(15 + i * 8.5f, 18), V(15 + i * 8.5f, 30), 1.6f, crease);
        p.Line(V(16, 38), V(36, 34), 5f, crease);
    }

    private static void Boot(PixelCanvas p)
    {
        p.FillRect(20, 8, 34, 40, Ink);
        // The slanted top edge joins the leg, which ends at x 34, to the toe, so moving the leg
        // means moving these corners too.
        p.FillQuad(V(20, 36), V(34, 36), V(54, 46), V(20, 50), Ink);
        p.FillCircle(52, 49, 5, Ink);
        p.FillRect(18, 50, 57, 55, Ink);
        // Motion lines behind the heel.
        for (int i = 0; i < 3; i++) p.Line(V(5, 20 + i * 9), V(14, 20 + i * 9), 2.5f, Ink.WithAlpha(0.7f));
    }

    /// <summary>
    /// The grooves reach 16 from the centre of a body of radius 17, so they stop just inside its
    /// outline. The neck overlaps the top of the body by a pixel to leave no gap.
    /// </summary>
    private static void GrenadeShape(PixelCanvas p)
    {
        p.FillCircle(30, 38, 17, Ink);
        var groove = new Color(0.2f, 0.25f, 0.15f, 0.8f);
        p.Line(V(14, 38), V(46, 38), 2f, groove);
        p.Line(V(30, 22), V(30, 54), 2f, groove);
        p.FillRect(25, 14, 35, 22, Ink);
        p.Line(V(35, 16), V(48, 24), 3f, Ink);
        p.FillRing(45, 12, 3, 6, Ink);
    }

    private static void Pistol(PixelCanvas p)
    {
        p.FillRect(8, 18, 56, 30, Ink);
        p.FillRect(54, 16, 58, 20, Ink);
        p.FillQuad(V(30, 28), V(44, 28), V(40, 54), V(26, 54), Ink);
        p.FillRing(26, 33, 4, 7, Ink);
        p.FillRect(8, 22, 14, 26, Shade);
    }

    /// <summary>
    /// The second triangle reuses the tip and one base corner of the first, which makes it a tinted
    /// strip along one edge. The handle is drawn twice on the same line, brown and then translucent
    /// ink, to lighten it.
    /// </summary>
    private static void Blade(PixelCanvas p)
    {
        p.FillTriangle(V(54, 8), V(24, 34), V(32, 42), Ink);
        p.FillTriangle(V(54, 8), V(44, 24), V(32, 42), new Color(0.8f, 0.85f, 0.9f, 1f));
        p.Line(V(20, 30), V(36, 46), 5f, Ink);
        p.Line(V(28, 38), V(10, 56), 8f, new Color(0.35f, 0.22f, 0.12f, 1f));
        p.Line(V(28, 38), V(10, 56), 8f, Ink.WithAlpha(0.35f));
    }

    private static void SmashShape(PixelCanvas p)
    {
        // A fist coming down onto cracked ground.
        p.FillRect(22, 6, 42, 24, Ink);
        for (int i = 0; i < 3; i++) p.FillCircle(25 + i * 7, 26, 4, Ink);
        // The stem ends inside the triangle that starts at y 38, so the two read as one arrow
        // pointing down at the ground line.
        p.Line(V(32, 32), V(32, 40), 3f, Ink);
        p.FillTriangle(V(26, 38), V(38, 38), V(32, 44), Ink);
        p.FillRect(4, 50, 60, 54, Ink);
        p.Line(V(32, 50), V(20, 60), 2.5f, Ink);
        p.Line(V(32, 50), V(44, 60), 2.5f, Ink);
        p.Line(V(10, 46), V(4, 40), 2.5f, Ink);
        p.Line(V(54, 46), V(60, 40), 2.5f, Ink);
    }

    /// <summary>
    /// Both flame tails come before the ball, whose disc covers the places where they join it. The
    /// small flame-coloured core has to come last or the ball would hide it.
    /// </summary>
    private static void FireballShape(PixelCanvas p)
    {
        var flame = new Color(1f, 0.85f, 0.3f, 1f);
        p.FillTriangle(V(6, 14), V(30, 26), V(30, 46), flame.WithAlpha(0.8f));
        p.FillTriangle(V(12, 40), V(30, 30), V(34, 52), flame.WithAlpha(0.8f));
        p.FillCircle(38, 34, 15, Ink);
        p.FillCircle(41, 32, 7, flame);
    }

    /// <summary>
    /// The rings are centred between the palms, and the palms stop at x 31 and 33, which leaves a
    /// two-pixel slit that keeps them apart.
    /// </summary>
    private static void ClapShape(PixelCanvas p)
    {
        p.FillRing(32, 36, 22, 26, Ink.WithAlpha(0.8f));
        p.FillRing(32, 36, 14, 17, Ink.WithAlpha(0.6f));
        // Two palms meeting.
        p.FillQuad(V(22, 10), V(31, 10), V(31, 40), V(24, 40), Ink);
        p.FillQuad(V(33, 10), V(42, 10), V(40, 40), V(33, 40), Ink);
    }

    private static void Wings(PixelCanvas p)
    {
        // Stepping by 2 visits only -1 and 1, so the same feather code is mirrored about x 32.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 3; i++)
            {
                // For i of 0, 1 and 2 the feather tips land at heights 12, 22 and 32 and at 28, 24
                // and 20 pixels from the centre, with widths 6, 5 and 4. The lower feathers are
                // therefore shorter and thinner.
                float y = 22 + i * 8;
                p.Line(V(32 + side * 6, 30), V(32 + side * (28 - i * 4), y - 10 + i * 2), 6f - i, Ink);
            }
        }
        p.FillCircle(32, 30, 6, Ink);
        p.FillTriangle(V(32, 40), V(26, 52), V(38, 52), Ink);
    }

    /// <summary>
    /// The brow, eyes and mouth are painted over the head disc, and the teeth over the mouth, so
    /// the order matters.
    /// </summary>
    private static void MonsterFace(PixelCanvas p)
    {
        var green = new Color(0.45f, 0.85f, 0.35f, 1f);
        p.FillCircle(32, 34, 24, green);
        p.FillRect(12, 20, 52, 26, new Color(0.15f, 0.35f, 0.1f, 1f));
        p.FillTriangle(V(18, 30), V(28, 30), V(26, 35), Color.white);
        p.FillTriangle(V(46, 30), V(36, 30), V(38, 35), Color.white);
        p.FillRect(20, 44, 44, 50, new Color(0.15f, 0.25f, 0.1f, 1f));
        // Each tooth is 6 wide and starts where the last one ended, with points at x 24, 30, 36
        // and 42, hanging from the mouth's top edge at y 44.
        for (int i = 0; i < 4; i++) p.FillTriangle(V(21 + i * 6, 44), V(27 + i * 6, 44), V(24 + i * 6, 48), Color.white);
    }

    /// <summary>
    /// The shirt's stripe must follow the orange block it crosses. The eyes sit 6 pixels either
    /// side of the head's centre at x 32.
    /// </summary>
    private static void PrisonerFace(PixelCanvas p)
    {
        var skin = new Color(0.95f, 0.78f, 0.62f, 1f);
        var orange = new Color(1f, 0.55f, 0.1f, 1f);
        p.FillRect(12, 46, 52, 62, orange);
        p.FillRect(12, 52, 52, 55, Ink);
        p.FillCircle(32, 28, 16, skin);
        p.FillCircle(26, 26, 2.2f, new Color(0.1f, 0.1f, 0.1f, 1f));
        p.FillCircle(38, 26, 2.2f, new Color(0.1f, 0.1f, 0.1f, 1f));
        p.Line(V(26, 35), V(38, 35), 2f, new Color(0.4f, 0.2f, 0.15f, 1f));
    }
}
