/*
 * Turns a sprite recipe into RGBA bytes by looking up its drawing function by name and running it
 * on a supersampled canvas. Render checks the recipe, builds the Canvas, wraps it in a Grid that
 * maps design units to pixels, calls the generator (through CardPicture when the recipe asks for a
 * card), and finishes with Canvas.Finish. Generators paint straight into the canvas, so the order
 * of their calls is the order of the layers: a later shape covers an earlier one. Their
 * coordinates are literals for a particular grid, mostly 64 x 64, drawn facing right; Grid does
 * the mirroring and scaling. Shade is state of the canvas, so a generator that changes it affects
 * the shapes that follow.
 */
namespace Castrovar.Desktop.Art;

/// <summary>
/// Draws the catalogue's sprites on the CPU. Each generator ("gen" in the catalogue) makes one family of silhouettes;
/// the recipe's options pick colours and gear, so kinds differ by shape as well as by colour.
/// </summary>
public static class SpriteArt
{
    /// <summary>
    /// The keys are matched with case by ordinal comparison against the recipe's Gen, so renaming
    /// one breaks recipes that use it. A new drawing function is reachable once it has an entry
    /// here; without one, Render throws. The table is filled once at type initialisation and is
    /// read, not changed, by Render and Generators.
    /// </summary>
    private static readonly Dictionary<string, Action<Grid, SpriteRecipe>> s_gens = new(StringComparer.Ordinal)
    {
        ["figure"] = Figure,
        ["golem"] = Golem,
        ["flyer"] = Flyer,
        ["barricade"] = Barricade,
        ["gate"] = Gate,
        ["gatehouse"] = Gatehouse,
        ["wall"] = Wall,
        ["tower"] = Tower,
        ["wonder"] = Wonder,
        ["barracks"] = Barracks,
        ["catapult"] = Catapult,
        ["ruins"] = Ruins,
        ["arrow"] = Arrow,
        ["javelin"] = Javelin,
        ["stone"] = Stone,
        ["throwaxe"] = ThrowAxe,
        ["fireball"] = Fireball,
        ["net"] = Net,
        ["explosion"] = Explosion,
        ["heal"] = Heal,
        ["flag"] = Flag,
        ["coin"] = Coin,
        ["gem"] = Gem,
        ["heart"] = Heart,
        ["chest"] = Chest,
        ["wheel"] = Wheel,
        ["booster"] = Booster,
        ["glyph"] = Glyph,
        ["pointer"] = Pointer,
        ["lock"] = Lock,
        ["star"] = StarIcon,
        ["card"] = Card,
        ["slot"] = Slot,
        ["button"] = Button,
        ["panel"] = Panel,
        ["bar"] = Bar,
        ["solid"] = Solid,
        ["terrain"] = Terrain,
        ["town"] = Town,
        ["dot"] = Dot,
        ["placeholder"] = Placeholder,
    };

    /// <summary>Generator names the catalogue may use.</summary>
    public static IReadOnlyCollection<string> Generators => s_gens.Keys;

    /// <summary>The sprite as straight-alpha RGBA bytes, <see cref="SpriteRecipe.PixelWidth"/> x <see cref="SpriteRecipe.PixelHeight"/>.</summary>
    /// <param name="scratch">Buffers reused by the sprites one thread paints (see <see cref="CanvasScratch"/>).</param>
    public static byte[] Render(SpriteRecipe recipe, Rgba outline, CanvasScratch? scratch = null)
    {
        // Done before the canvas is created, so a mistyped name fails without paying for the paint
        // buffer, and the message tells which sprite to correct.
        if (!s_gens.TryGetValue(recipe.Gen, out var gen))
            throw new FormatException($"sprite \"{recipe.Name}\": unknown generator \"{recipe.Gen}\"");
        // The cast drops a fraction, so 2.7 becomes 2 and 0.5 becomes 0, which the next check
        // rejects. The cost grows with the square: 4 takes 16 samples for a pixel, 2 takes 4.
        int supersample = (int)recipe.Number("supersample", Canvas.DefaultSupersample);
        // The same range as the Canvas constructor enforces. Testing it here turns a bad value
        // into a FormatException that names the sprite, instead of an argument error that does
        // not.
        if (supersample is < 1 or > Canvas.DefaultSupersample)
            throw new FormatException($"sprite \"{recipe.Name}\": \"supersample\" is 1 to {Canvas.DefaultSupersample}, not {supersample}");
        // "flat" sets the starting value of Shade; generators that need even colour for some
        // shapes switch it themselves while drawing.
        var canvas = new Canvas(recipe.PixelWidth, recipe.PixelHeight, scratch, supersample) { Shade = !recipe.Flag("flat") };
        // An exact comparison: any value other than "left" leaves the drawing as designed, facing
        // right.
        bool mirror = recipe.Get("face", "right") == "left";
        // The grid sets the units of the drawing, not the size of the result: at 64 units across,
        // a sprite 128 pixels wide gets 2 pixels per unit. It has to match the coordinates the
        // generator uses, such as 32 x 64 for Tower or 64 x 16 for Arrow.
        float gw = recipe.Number("gridW", 64), gh = recipe.Number("gridH", 64);
        // The presence of the key picks the card layout, whatever its value. CardPicture then
        // calls the same generator on a smaller grid inside the frame.
        if (recipe.Props.ContainsKey("cardFrame")) CardPicture(canvas, recipe, gen, gw, gh, mirror);
        else gen(new Grid(canvas, gw, gh, mirror), recipe);
        // Outlining is on unless the option is exactly "false".
        bool outlined = recipe.Get("outline", "true") != "false";
        // Must follow the painting, since it averages the samples as they stand. The result is a
        // newly allocated array, so the scratch buffers can go to the next sprite while the caller
        // keeps these bytes.
        return canvas.Finish(outlined ? outline : null);
    }

    /// <summary>
    /// Puts the option key and its default colour side by side in each generator. The same key
    /// means different parts in different generators: "trim" is a belt in Figure, glowing eyes in
    /// Golem and a roof in Barracks.
    /// </summary>
    private static Rgba C(this SpriteRecipe r, string key, string hex) => r.Colour(key, hex);

    // ---------------- people ----------------

    private static void Figure(Grid g, SpriteRecipe r)
    {
        // Builds the person from the back layer to the front: cape and back gear, legs or robe,
        // torso, head, headgear, then what the hands hold. The figure stands around x 32 on a 64 x
        // 64 grid, so mirroring turns it on the spot.
        var body = r.C("body", "#3f6fd8");
        var trim = r.C("trim", "#b87333");
        var skin = r.C("skin", "#f0c8a0");
        var dark = r.C("pants", "#3b3b4a");
        var metal = r.C("metal", "#d8dde6");
        var wood = r.C("wood", "#8a5a2b");
        var accent = r.C("accent", "#e0c040");
        // Read in three places: the switch for parts behind the body, the cross on the tunic, and
        // the switch for the hands. None has a default, so an unknown value gives a figure with
        // empty hands rather than an error.
        string gear = r.Get("gear", "sword_shield");
        string head = r.Get("head", "helm");
        bool robe = r.Flag("robe");
        bool armour = r.Flag("armour");

        // behind the body
        if (r.Flag("cape")) g.Poly(accent.Darker(0.2f), 22, 28, 42, 28, 46, 58, 16, 58);
        // Gear the body has to hide in part, hence painted before it. The round shield of
        // "axe_horns" spans x 10 to 32, and the torso, starting at x 22, later covers its right
        // half.
        switch (gear)
        {
            case "bow":
                // The quiver reaches x 23 and the torso begins at 22, so it looks tucked behind
                // the shoulder with no gap.
                g.Rect(17, 24, 6, 18, wood.Darker(0.2f)); // quiver
                g.Line(18, 22, 17, 18, 1.5f, metal); g.Line(21, 22, 21, 17, 1.5f, metal);
                break;
            case "axe_horns":
                g.Circle(21, 36, 11, wood); g.Ring(21, 36, 11, 2.5f, trim); g.Circle(21, 36, 3, metal);
                break;
        }

        // legs or robe
        if (robe) g.Poly(body.Darker(0.1f), 23, 34, 41, 34, 46, 60, 18, 60);
        else
        {
            g.Rect(25, 44, 6, 13, dark); g.Rect(33, 44, 6, 13, dark);
            // The right boot is one unit longer than the left (9 against 8), which makes the feet
            // point the way the figure faces.
            g.RoundRect(24, 55, 8, 5, 2, wood.Darker(0.35f)); g.RoundRect(32, 55, 9, 5, 2, wood.Darker(0.35f));
        }

        // torso
        g.RoundRect(22, 27, 20, 20, 5, armour ? metal : body);
        // Armour paints the torso in metal, so this 8-unit strip down the middle keeps the
        // figure's own colour visible.
        if (armour) g.Rect(28, 27, 8, 20, body);
        g.Rect(22, 42, 20, 3, trim); // belt
        // White cross on the tunic, centred on x 32. It ends at y 41, just above the belt at 42.
        if (gear == "staff_cross") { g.Rect(30, 30, 4, 11, Rgba.Parse("#ffffff")); g.Rect(26.5f, 33.5f, 11, 4, Rgba.Parse("#ffffff")); }

        // head
        if (head == "hood")
        {
            // The face is set 2 units forward of the hood's centre and is smaller, so 5.5 units of
            // cloth show behind it and 1.5 in front: the hood seems to face right.
            g.Circle(32, 19, 10, body.Darker(0.35f));
            g.Circle(34, 20, 6.5f, skin);
            g.Rect(28, 22, 12, 4, body.Darker(0.5f)); // scarf over the mouth
        }
        else g.Circle(32, 19, 8, skin);
        // Painted before the headgear so that a closed helmet can cover it. It sits 4 units ahead
        // of the head's centre, and Grid moves it across when the sprite is mirrored.
        g.Circle(36, 18.5f, 1.4f, Rgba.Parse("#20202a")); // eye: the side the figure faces
        // "hood" needs no case, being drawn above. Other values not listed leave the head bare.
        switch (head)
        {
            case "helm":
                // Angles run clockwise on screen from the right, so PI to Tau is the upper half of
                // the disc: a dome. Half discs from 0 to PI elsewhere are bowls.
                g.Pie(32, 18, 9, MathF.PI, MathF.Tau, metal); g.Rect(23, 16, 18, 2.5f, trim); g.Rect(35, 16, 2, 6, metal);
                break;
            case "spikes":
                g.Pie(32, 18, 9, MathF.PI, MathF.Tau, metal.Darker(0.3f));
                g.Poly(trim, 25, 12, 27, 3, 30, 10); g.Poly(trim, 30, 10, 32, 1, 34, 10); g.Poly(trim, 34, 10, 37, 3, 39, 12);
                break;
            case "horns":
                g.Pie(32, 18, 9, MathF.PI, MathF.Tau, metal); g.Rect(23, 16, 18, 2.5f, trim);
                g.Poly(Rgba.Parse("#f4ecd8"), 24, 14, 16, 4, 19, 14); g.Poly(Rgba.Parse("#f4ecd8"), 40, 14, 48, 4, 45, 14);
                break;
            case "plume":
                // The helmet block covers the whole face including the eye at (36, 18.5), and the
                // dark bar then paints a visor slit over that spot.
                g.RoundRect(23, 9, 18, 18, 6, metal); g.Rect(31, 17, 10, 2.5f, Rgba.Parse("#20202a"));
                g.Rect(23, 22, 18, 2, trim);
                g.Ellipse(30, 7, 8, 4, accent);
                break;
            case "hat":
                // The tip lies above the grid at y -2. On a plain sprite the canvas crops it at
                // its edge; on a card, where the grid starts lower, it reaches a little over the
                // frame.
                g.Poly(body.Darker(0.2f), 22, 15, 42, 15, 34, -2);
                g.Ellipse(32, 15, 13, 2.5f, body.Darker(0.35f));
                g.Circle(34, -1, 2, accent);
                break;
            case "crown":
                // One zigzag outline: three peaks at x 23, 32 and 41, with the middle one highest,
                // closed along y 14 over the brow.
                g.Poly(accent, 23, 14, 23, 5, 27, 10, 32, 3, 37, 10, 41, 5, 41, 14);
                g.Circle(32, 10, 1.6f, Rgba.Parse("#e03050"));
                break;
            case "cap":
                g.Pie(32, 17, 8.5f, MathF.PI, MathF.Tau, body.Darker(0.25f)); g.Rect(36, 15, 7, 2, body.Darker(0.35f));
                break;
        }

        // in the hands
        switch (gear)
        {
            // The shield is painted last, in front of the torso and belt, which makes it look held
            // before the body.
            case "sword_shield":
                g.Line(47, 40, 52, 12, 3, metal); g.Line(44, 37, 51, 38, 2.5f, trim); g.Circle(47, 41, 2, trim);
                Shield(g, 27, 29, 15, 19, body, trim, metal);
                break;
            case "mace_shield":
                g.Line(48, 44, 50, 20, 2.5f, wood); g.Circle(50, 17, 5, metal);
                // Six spikes at steps of 60 degrees, drawn from the centre of the ball. They run
                // to 7.5 units while the ball's radius is 5, so about 2.5 units stand out.
                for (int i = 0; i < 6; i++) { float a = i * MathF.PI / 3; g.Line(50, 17, 50 + MathF.Cos(a) * 7.5f, 17 + MathF.Sin(a) * 7.5f, 1.6f, metal); }
                Shield(g, 25, 26, 18, 24, body, trim, metal);
                break;
            case "sword":
                g.Line(46, 40, 55, 14, 3, metal); g.Line(42, 38, 50, 41, 2.5f, trim); g.Circle(44, 36, 2.6f, skin);
                break;
            case "axe":
                g.Line(44, 46, 50, 12, 2.5f, wood);
                g.Poly(metal, 49, 12, 58, 9, 60, 19, 51, 22);
                g.Circle(44, 36, 2.6f, skin);
                break;
            // Cases are tried in order, so this guarded one has to stand before the plain "bow",
            // which takes the bows that are not drawn.
            case "bow" when r.Flag("pull"): // string drawn back to the cheek, arrow nocked
                g.Arc(44, 33, 17, -1.2f, 1.2f, 2.5f, wood);
                // The string's ends are the ends of the arc worked out by hand: 44 + 17 cos 1.2 =
                // 50.1 and 33 ± 17 sin 1.2 = 17.2 and 48.8. If the arc is moved or resized, these
                // literals have to change too. Both halves meet at (36, 30), where the hand is
                // drawn.
                g.Line(50.1f, 17.2f, 36, 30, 0.8f, Rgba.Parse("#f0f0f0")); g.Line(36, 30, 50.1f, 48.8f, 0.8f, Rgba.Parse("#f0f0f0"));
                g.Line(36, 31, 60, 31, 1.3f, wood.Lighter(0.3f)); g.Poly(metal, 60, 28.5f, 64, 31, 60, 33.5f);
                g.Circle(36, 30, 2.6f, skin); g.Circle(52, 33, 2.6f, skin);
                break;
            case "bow":
                g.Arc(40, 33, 17, -1.2f, 1.2f, 2.5f, wood);
                // The same bow 4 units further left, so the string's x is 40 + 17 cos 1.2 = 46.1.
                // It is straight because the bow is at rest.
                g.Line(46.1f, 17.2f, 46.1f, 48.8f, 0.8f, Rgba.Parse("#f0f0f0"));
                g.Line(30, 33, 58, 33, 1.3f, wood.Lighter(0.3f)); g.Poly(metal, 58, 30.5f, 62, 33, 58, 35.5f);
                g.Circle(40, 33, 2.6f, skin);
                break;
            case "crossbow":
                g.Line(28, 36, 54, 36, 3.5f, wood);
                g.Arc(44, 36, 12, -1.0f, 1.0f, 2.5f, metal);
                // Worked out from the arc as for the bows: 44 + 12 cos 1 = 50.5, and 36 ± 12 sin 1
                // gives 26 and 46.
                g.Line(50.5f, 26, 50.5f, 46, 0.8f, Rgba.Parse("#f0f0f0"));
                g.Circle(34, 37, 2.6f, skin);
                break;
            case "spear":
                g.Line(16, 52, 54, 14, 2.5f, wood);
                g.Poly(metal, 52, 12, 62, 4, 56, 16);
                g.Circle(40, 30, 2.6f, skin);
                break;
            case "pike":
                g.Line(46, 62, 46, 6, 2.5f, wood);
                // The point reaches y -1, just above the grid, so the weapon runs to the very top
                // of the picture.
                g.Poly(metal, 44.5f, 8, 46, -1, 47.5f, 8);
                g.Poly(metal, 47, 9, 56, 6, 58, 14, 47, 16);
                g.Poly(metal, 45, 10, 40, 14, 45, 14);
                g.Circle(46, 36, 2.6f, skin);
                break;
            case "staff_cross":
                g.Line(48, 58, 48, 12, 2.5f, wood);
                g.Rect(46.5f, 2, 3, 12, accent); g.Rect(43, 5, 10, 3, accent);
                g.Circle(48, 34, 2.6f, skin);
                break;
            case "staff_orb":
                g.Line(48, 58, 48, 14, 2.5f, wood);
                g.Circle(48, 10, 6, accent.WithAlpha(0.45f)); g.Circle(48, 10, 3.6f, accent); g.Circle(47, 9, 1.3f, Rgba.Parse("#ffffff"));
                g.Circle(48, 34, 2.6f, skin);
                break;
            case "scythe":
                g.Line(48, 60, 47, 5, 2.2f, wood);
                g.Poly(metal, 46, 4, 56, 5, 63, 12, 64, 22, 58, 13, 47, 9);
                g.Circle(47.5f, 34, 2.6f, skin);
                break;
            case "net_trident":
                g.Line(48, 60, 48, 10, 2.2f, wood);
                g.Line(43, 12, 53, 12, 2, metal);
                g.Line(43, 12, 43, 4, 1.8f, metal); g.Line(48, 12, 48, 1, 1.8f, metal); g.Line(53, 12, 53, 4, 1.8f, metal);
                // The net hangs on the side away from the trident and, being painted after the
                // torso, lies over its left edge.
                NetBall(g, 18, 40, 8, trim);
                g.Circle(48, 36, 2.6f, skin);
                break;
            case "axe_horns":
                g.Line(44, 50, 48, 8, 2.8f, wood);
                // Two half discs back to back: -PI/2 to PI/2 is the right half, PI/2 to 1.5 PI the
                // left. The left one is smaller and one unit back, giving the axe a larger front
                // blade.
                g.Pie(48, 14, 9, -MathF.PI / 2, MathF.PI / 2, metal);
                g.Pie(47, 14, 7, MathF.PI / 2, MathF.PI * 1.5f, metal);
                g.Circle(45, 36, 2.6f, skin);
                break;
            case "daggers":
                g.Line(42, 40, 52, 32, 2.2f, metal); g.Line(40, 42, 43, 39, 3, trim);
                g.Line(22, 40, 14, 31, 2.2f, metal); g.Line(24, 42, 21, 39, 3, trim);
                break;
            case "greatsword":
                g.Line(44, 44, 56, 4, 4.5f, metal); g.Line(40, 40, 50, 44, 3, accent); g.Circle(44, 44, 3, accent);
                break;
        }
    }

    private static void Shield(Grid g, float x, float y, float w, float h, Rgba body, Rgba trim, Rgba metal)
    {
        // The full outline in the trim colour comes first and the smaller face goes over it, so
        // what stays uncovered is the rim. The sides run straight to 55% of the height, then slope
        // to a point at the bottom centre.
        g.Poly(trim, x, y, x + w, y, x + w, y + h * 0.55f, x + w / 2, y + h, x, y + h * 0.55f);
        float i = 2f;
        // The inset is 2 units at the top and sides but 2.8 at the tip, because a border measured
        // across sloping edges needs more height where they meet.
        g.Poly(body.Lighter(0.15f), x + i, y + i, x + w - i, y + i, x + w - i, y + h * 0.53f, x + w / 2, y + h - i * 1.4f, x + i, y + h * 0.53f);
        // The upright bar stops short of the face's tip. For the 15 x 19 shield at y 29 it ends at
        // 45, while the tip is at 45.2.
        g.Rect(x + w / 2 - 1.2f, y + i, 2.4f, h - 2 * i - 1, metal);
        g.Rect(x + i, y + h * 0.3f, w - 2 * i, 2.4f, metal);
    }

    private static void NetBall(Grid g, float cx, float cy, float r, Rgba c)
    {
        // The faint fill lets what is behind show through the mesh. NetBall serves both the
        // carried net (radius 8) and the thrown one (radius 26).
        g.Circle(cx, cy, r, c.WithAlpha(0.25f));
        for (int i = -2; i <= 2; i++)
        {
            // Here h is half the chord at distance o from the centre, so the strings end on the
            // circle. With r = 8 the outermost offset is 6.4 and h = sqrt(64 - 40.96) = 4.8. Max
            // keeps the root's argument from going negative if the offsets are ever spread beyond
            // r.
            float o = i * r / 2.5f, h = MathF.Sqrt(MathF.Max(0, r * r - o * o));
            g.Line(cx + o, cy - h, cx + o, cy + h, 1, c);
            g.Line(cx - h, cy + o, cx + h, cy + o, 1, c);
        }
        // Painted after the strings, so the ring covers their ends.
        g.Ring(cx, cy, r, 1.4f, c);
    }

    private static void Golem(Grid g, SpriteRecipe r)
    {
        // Layer order gives the depth: the feet go under the boulder body, while fists, head and
        // moss go over it. "trim" colours the eyes and the rune, "accent" the moss.
        var stone = r.C("body", "#7d8794");
        var glow = r.C("trim", "#58c8ff");
        var moss = r.C("accent", "#5a8a3a");
        g.Ellipse(20, 54, 8, 7, stone.Darker(0.15f)); g.Ellipse(44, 54, 8, 7, stone.Darker(0.15f)); // feet
        g.Ellipse(32, 36, 20, 19, stone);                                                         // boulder body
        g.Circle(10, 38, 8, stone.Darker(0.1f)); g.Circle(54, 38, 8, stone.Darker(0.1f));          // fists
        g.Ellipse(32, 14, 11, 9, stone.Lighter(0.08f));                                           // head
        g.Ellipse(26, 26, 7, 3, moss);
        g.Rect(26, 12, 5, 3, glow); g.Rect(34, 12, 5, 3, glow);                                    // eyes
        g.Line(24, 36, 30, 44, 1.2f, stone.Darker(0.4f)); g.Line(38, 30, 42, 40, 1.2f, stone.Darker(0.4f));
        g.Circle(32, 38, 3.5f, glow.WithAlpha(0.8f));                                             // rune
    }

    private static void Flyer(Grid g, SpriteRecipe r)
    {
        var body = r.C("body", "#b03a34");
        var wing = r.C("trim", "#6a2a30");
        var eye = r.C("accent", "#ffd040");
        // Any other value gives bat wings. In both styles the right wing is the left one reflected
        // in x 32 (x becomes 64 - x), so an edit to one has to be repeated in the other.
        if (r.Get("wings", "bat") == "feather")
        {
            // broad feathered wings ending in three long quills each
            g.Poly(wing, 30, 26, 12, 14, 0, 18, 4, 26, 0, 34, 8, 36, 6, 44, 16, 40, 28, 38);
            g.Poly(wing, 34, 26, 52, 14, 64, 18, 60, 26, 64, 34, 56, 36, 58, 44, 48, 40, 36, 38);
        }
        else
        {
            g.Poly(wing, 30, 28, 4, 10, 8, 22, 2, 30, 12, 32, 8, 40, 28, 36);
            g.Poly(wing, 34, 28, 60, 10, 56, 22, 62, 30, 52, 32, 56, 40, 36, 36);
        }
        // The flag is read twice because its two parts belong to different layers: the tail goes
        // behind the body here, the horns over the head further down.
        if (r.Flag("longhorns")) // a wyrm's long tail swinging out behind, barbed at the end
        {
            g.Line(32, 40, 38, 52, 3, body.Darker(0.2f)); g.Line(38, 52, 50, 58, 2.5f, body.Darker(0.2f));
            g.Poly(body.Darker(0.2f), 48, 53, 60, 57, 50, 63);
        }
        else { g.Line(32, 40, 30, 54, 2.5f, body.Darker(0.2f)); g.Poly(body.Darker(0.2f), 27, 53, 33, 53, 30, 59); }
        g.Ellipse(32, 32, 8, 11, body);
        g.Circle(32, 20, 7, body.Lighter(0.1f));
        // The long horns reach y -2, above the grid, where a plain sprite crops them.
        if (r.Flag("longhorns")) { g.Poly(body.Darker(0.3f), 26, 17, 18, -2, 30, 14); g.Poly(body.Darker(0.3f), 38, 17, 46, -2, 34, 14); }
        else { g.Poly(body.Darker(0.3f), 26, 16, 24, 6, 29, 14); g.Poly(body.Darker(0.3f), 38, 16, 40, 6, 35, 14); }
        g.Circle(29.5f, 20, 1.8f, eye); g.Circle(34.5f, 20, 1.8f, eye);
    }

    private static void Barricade(Grid g, SpriteRecipe r)
    {
        var wood = r.C("body", "#9a6a36");
        var band = r.C("trim", "#b87333");
        // Three crossed pairs of stakes centred 18 units apart. The first pair runs from x 4 to
        // 18, the last from 40 to 54.
        for (int i = 0; i < 3; i++)
        {
            float x = 10 + i * 18;
            g.Line(x - 6, 58, x + 8, 16, 5, wood);
            g.Line(x + 8, 58, x - 6, 16, 5, wood.Darker(0.1f));
        }
        // The rail goes over the crossings, with the coloured band on its top 2 units, and the
        // sharpened points come last, 16 units apart.
        g.Rect(2, 38, 60, 6, wood.Darker(0.2f));
        g.Rect(2, 38, 60, 2, band);
        for (int i = 0; i < 4; i++) g.Poly(wood.Lighter(0.1f), 6 + i * 16, 18, 10 + i * 16, 4, 14 + i * 16, 18);
    }

    // ---------------- buildings ----------------

    private static void Crenels(Grid g, float x, float y, float w, float merlon, Rgba c)
    {
        // Square merlons with gaps of equal width. The 0.01 absorbs rounding in the running sum so
        // that one ending exactly at the edge is kept: with w 64 and merlon 12.8 they start at 0,
        // 25.6 and 51.2, and the third ends at 64. merlon must be positive, since it is also the
        // loop's step.
        for (float px = x; px + merlon <= x + w + 0.01f; px += merlon * 2) g.Rect(px, y, merlon, merlon, c);
    }

    private static void Bricks(Grid g, float x, float y, float w, float h, float bw, float bh, Rgba c)
    {
        // Draws just the joints, so the caller paints the wall face first. Odd and even rows start
        // their upright joints half a brick apart, which gives the staggered bond.
        int row = 0;
        for (float py = y + bh; py < y + h; py += bh, row++)
        {
            g.Line(x, py, x + w, py, 0.7f, c);
            // Even rows start half a brick in, odd rows at the wall's left edge. These joints hang
            // below the horizontal line of the same pass.
            for (float px = x + (row % 2 == 0 ? bw / 2 : 0); px < x + w; px += bw) g.Line(px, py, px, py + bh, 0.7f, c);
        }
    }

    private static void Gate(Grid g, SpriteRecipe r)
    {
        var stone = r.C("body", "#8d93a0");
        var team = r.C("trim", "#3f6fd8");
        var wood = r.C("wood", "#7a4a22");
        g.Rect(4, 16, 56, 46, stone);
        Crenels(g, 4, 10, 56, 6.2f, stone);
        Bricks(g, 4, 16, 56, 46, 8, 6, stone.Darker(0.3f));
        // Half disc and rectangle make one arched opening: 32 ± 14 gives x 18 to 46, the sides of
        // the rectangle, and they meet at y 40.
        g.Pie(32, 40, 14, MathF.PI, MathF.Tau, wood.Darker(0.4f));
        g.Rect(18, 40, 28, 22, wood.Darker(0.4f));
        // Shading runs from 1.12 to 0.82 of the colour over the height of each shape. A bar 1.5
        // units high and one 32 units high would get quite different gradients, so the grille is
        // painted flat.
        g.Shade = false;
        for (int i = 0; i < 5; i++) g.Line(21 + i * 5.5f, 30, 21 + i * 5.5f, 62, 1.5f, Rgba.Parse("#3a3a44"));
        for (int i = 0; i < 4; i++) g.Line(18, 36 + i * 7, 46, 36 + i * 7, 1.5f, Rgba.Parse("#3a3a44"));
        g.Shade = true;
        // Banners go on after the masonry. The raised middle point at y 30 cuts the notch between
        // the two tails.
        g.Poly(team, 8, 20, 16, 20, 16, 34, 12, 30, 8, 34);
        g.Poly(team, 48, 20, 56, 20, 56, 34, 52, 30, 48, 34);
    }

    private static void Wall(Grid g, SpriteRecipe r)
    {
        var stone = r.C("body", "#8d93a0");
        // Read again with the keys and defaults that Render uses, because Grid does not expose its
        // size. The wall is measured from these, so it fills a grid of any proportions.
        float gw = r.Number("gridW", 64), gh = r.Number("gridH", 64);
        // A fifth of the height goes to the battlements. It is also the merlons' width, since
        // Crenels draws squares: 12.8 units on a grid 64 high.
        float m = gh / 5;
        g.Rect(0, m, gw, gh - m, stone);
        Crenels(g, 0, 0, gw, m, stone);
        Bricks(g, 0, m, gw, gh - m, gw / 6, (gh - m) / 4, stone.Darker(0.3f));
        // Drawn when the recipe names a trim, so a wall without one has no band. It comes after
        // the joints and covers them.
        if (r.Props.ContainsKey("trim")) g.Rect(0, m, gw, m * 0.45f, r.C("trim", "#b87333")); // tier band under the battlements
    }

    /// <summary>A gate in a wall seen face on, taller than wide (grid 24 x 64); "ruined" leaves a broken stump and rubble.</summary>
    private static void Gatehouse(Grid g, SpriteRecipe r)
    {
        var stone = r.C("body", "#8d93a0");
        var team = r.C("trim", "#3f6fd8");
        var band = r.C("accent", "#b87333");
        var wood = r.C("wood", "#7a4a22");
        // A separate drawing that returns early, on the same 24 x 64 grid, so the ruin takes the
        // place of the whole gate.
        if (r.Flag("ruined"))
        {
            g.Poly(stone, 1, 64, 1, 30, 5, 24, 8, 32, 12, 22, 16, 30, 20, 26, 23, 34, 23, 64);
            // The first joint is at y 34, no higher than the lowest notch in the broken top, so
            // none is drawn over empty background.
            Bricks(g, 1, 30, 22, 34, 5, 4, stone.Darker(0.35f));
            g.Pie(12, 44, 7, MathF.PI, MathF.Tau, Rgba.Parse("#2a2a30"));
            g.Rect(5, 44, 14, 20, Rgba.Parse("#2a2a30"));
            foreach (var (x, y, s) in new[] { (6f, 60f, 3.5f), (13f, 62f, 3f), (19f, 59f, 3.2f), (10f, 56f, 2.2f) })
                g.Ellipse(x, y, s * 1.2f, s, stone.Lighter(0.06f));
            g.Line(4, 50, 12, 58, 1.6f, wood.Darker(0.3f)); g.Line(14, 52, 21, 47, 1.6f, wood.Darker(0.3f)); // broken beams
            return;
        }
        g.Rect(1, 5, 22, 59, stone);
        Crenels(g, 1, 0, 22, 5, stone);
        Bricks(g, 1, 5, 22, 59, 5.5f, 4, stone.Darker(0.3f));
        g.Rect(1, 5, 22, 2, band);
        // the door: an arch of planks held by tier-coloured iron bands
        g.Pie(12, 26, 9, MathF.PI, MathF.Tau, stone.Darker(0.25f));
        // Two arches, one inside the other: 12 ± 9 gives x 3 to 21 for the surround and 12 ± 7.5
        // gives 4.5 to 19.5 for the door, leaving a frame 1.5 units wide.
        g.Rect(3, 26, 18, 34, stone.Darker(0.25f));
        g.Pie(12, 26, 7.5f, MathF.PI, MathF.Tau, wood);
        g.Rect(4.5f, 26, 15, 34, wood);
        // Off for the thin plank grooves, which should keep one colour from top to bottom, then on
        // again for the bands.
        g.Shade = false;
        foreach (float x in new[] { 8.2f, 12f, 15.8f }) g.Line(x, 19.5f, x, 60, 0.8f, wood.Darker(0.35f));
        g.Shade = true;
        foreach (float y in new[] { 30f, 42f, 54f })
        {
            g.Rect(4.5f, y, 15, 2.2f, band);
            // Studs sit 2 units in from either side of the door and halfway down the 2.2-unit
            // band.
            g.Circle(6.5f, y + 1.1f, 0.8f, band.Lighter(0.3f)); g.Circle(17.5f, y + 1.1f, 0.8f, band.Lighter(0.3f));
        }
        g.Circle(16, 46, 1.4f, band.Lighter(0.2f)); // ring handle
        // The sill is painted after the door and spans the full 24 units, so it is wider than the
        // wall by a unit on each side.
        g.Rect(0, 60, 24, 4, stone.Darker(0.15f));
        // banners either side of the arch
        g.Poly(team, 2, 8, 6, 8, 6, 17, 4, 15, 2, 17);
        g.Poly(team, 18, 8, 22, 8, 22, 17, 20, 15, 18, 17);
    }

    private static void Tower(Grid g, SpriteRecipe r)
    {
        // Coordinates are centred on x 16, so the recipe has to ask for a grid 32 wide.
        var stone = r.C("body", "#8d93a0");
        var team = r.C("trim", "#3f6fd8");
        var wood = r.C("wood", "#7a4a22");
        // grid 32 x 64
        g.Rect(8, 26, 16, 38, stone);
        Bricks(g, 8, 26, 16, 38, 5.3f, 5, stone.Darker(0.3f));
        g.Rect(4, 20, 24, 7, stone.Lighter(0.05f));
        Crenels(g, 4, 16, 24, 4, stone.Lighter(0.05f));
        // The roof rests on the merlons: its base is at y 16, the height of their tops. Its peak
        // at y 2 carries the pole, which runs on past the top of the grid.
        g.Poly(team, 5, 16, 27, 16, 16, 2);
        g.Line(16, 2, 16, -2, 1, wood);
        g.RoundRect(14.5f, 34, 3, 8, 1.5f, Rgba.Parse("#22222c"));
        g.RoundRect(14.5f, 48, 3, 8, 1.5f, Rgba.Parse("#22222c"));
    }

    private static void Wonder(Grid g, SpriteRecipe r)
    {
        var stone = r.C("body", "#e8dcc0");
        var gold = r.C("trim", "#f2c230");
        var team = r.C("accent", "#3f6fd8");
        g.Rect(4, 56, 56, 6, stone.Darker(0.15f)); g.Rect(8, 52, 48, 5, stone.Darker(0.08f));
        g.Rect(10, 30, 44, 22, stone);
        // Columns of width 4 at x 12, 21, 30, 39 and 48, which leaves 2 units of wall at either
        // end of the 10 to 54 front.
        for (int i = 0; i < 5; i++) g.Rect(12 + i * 9, 32, 4, 20, stone.Lighter(0.2f));
        g.Poly(stone.Darker(0.05f), 8, 30, 56, 30, 32, 22);
        // The dome follows the pediment because its flat base at y 24 has to hide the pediment's
        // peak at y 22.
        g.Pie(32, 24, 12, MathF.PI, MathF.Tau, gold);
        g.Line(32, 12, 32, 2, 1.5f, gold.Darker(0.2f));
        g.Poly(team, 33, 2, 42, 4.5f, 33, 7);
        g.Circle(32, 43, 4, team);
    }

    private static void Barracks(Grid g, SpriteRecipe r)
    {
        var wall = r.C("body", "#c9a878");
        var roof = r.C("trim", "#3f6fd8");
        var wood = r.C("wood", "#6a4020");
        var metal = r.C("metal", "#d8dde6");
        g.Rect(8, 30, 48, 30, wall);
        g.Line(8, 30, 8, 60, 2, wood); g.Line(56, 30, 56, 60, 2, wood); g.Line(8, 44, 56, 44, 1.5f, wood);
        // Painted over the wall: it overhangs by 6 units on each side, and its base at y 32 hides
        // the wall's top edge at 30.
        g.Poly(roof, 2, 32, 62, 32, 32, 8);
        g.Rect(26, 42, 12, 18, wood);
        g.Circle(35, 52, 1, metal);
        g.Line(13, 37, 21, 29 + 12, 2, metal); g.Line(21, 37, 13, 29 + 12, 2, metal); // crossed swords sign
        g.Rect(44, 36, 8, 6, Rgba.Parse("#30303a"));
    }

    private static void Catapult(Grid g, SpriteRecipe r)
    {
        var wood = r.C("body", "#9a6a36");
        var metal = r.C("trim", "#8a8f99");
        var stone = r.C("accent", "#8a8a8a");
        g.Rect(6, 44, 52, 6, wood);
        g.Line(20, 44, 32, 26, 4, wood.Darker(0.1f)); g.Line(44, 44, 32, 26, 4, wood.Darker(0.1f));
        g.Line(32, 30, 8, 12, 3.5f, wood.Lighter(0.1f));
        // The cup is a half disc open at the top. The boulder follows and dips below the rim at y
        // 12, so it seems to rest in the cup.
        g.Pie(8, 12, 7, 0, MathF.PI, wood.Darker(0.25f));
        g.Circle(8, 9, 4.5f, stone);
        g.Circle(32, 28, 3, metal);
        // Wheels last, in front of the frame: a dark disc, a metal tyre 2 units thick inside its
        // edge, and a hub.
        foreach (float x in new[] { 14f, 50f }) { g.Circle(x, 52, 8, wood.Darker(0.3f)); g.Ring(x, 52, 8, 2, metal); g.Circle(x, 52, 2, metal); }
    }

    private static void Ruins(Grid g, SpriteRecipe r)
    {
        var stone = r.C("body", "#737884");
        var moss = r.C("accent", "#5a7a3a");
        g.Poly(stone, 4, 62, 4, 22, 10, 18, 14, 26, 20, 20, 22, 62);
        g.Poly(stone.Darker(0.08f), 40, 62, 40, 34, 46, 30, 52, 36, 58, 28, 60, 62);
        // Joints go on the left stump alone. The first is at y 30, below the notch at y 26, so
        // none crosses the gap in the broken top.
        Bricks(g, 4, 24, 18, 38, 6, 6, stone.Darker(0.35f));
        foreach (var (x, y, s) in new[] { (28f, 58f, 5f), (34f, 60f, 3.5f), (24f, 61f, 3f), (63f, 60f, 3f), (30f, 54f, 3f) })
            g.Ellipse(x, y, s * 1.3f, s, stone.Lighter(0.05f));
        g.Ellipse(12, 60, 8, 2.5f, moss); g.Ellipse(50, 61, 9, 2.5f, moss);
    }

    // ---------------- maps ----------------

    /// <summary>Open country seen from above: meadow with lighter and darker patches, woods and a few lakes (grid 128 x 72).</summary>
    private static void Terrain(Grid g, SpriteRecipe r)
    {
        // Off for the whole map: with shading, the meadow would darken from top to bottom as one
        // tall shape.
        g.Shade = false;
        var grass = r.C("body", "#5c8a3c");
        var wood = r.C("trim", "#2f5a2a");
        var water = r.C("accent", "#3a78b0");
        g.Rect(0, 0, 128, 72, grass);
        // The recipe's seed decides the map, so the same recipe gives the same picture.
        uint seed = (uint)r.Number("seed", 7);
        // Advances the captured seed, relying on uint arithmetic wrapping round. The top 24 bits
        // divided by 2^24 give a value from 0 up to but not including 1, and 24 bits fit a float
        // exactly, so it is not rounded up to 1. Every call moves the sequence on: adding,
        // removing or reordering one changes whatever is drawn after it.
        float Next() { seed = seed * 1664525u + 1013904223u; return (seed >> 8) / 16777216f; }
        // Each patch takes five numbers, in the order the arguments are written: place, radii,
        // then shade.
        for (int i = 0; i < 26; i++)
            g.Ellipse(Next() * 128, Next() * 72, 6 + Next() * 12, 4 + Next() * 8, Next() < 0.5f ? grass.Lighter(0.08f) : grass.Darker(0.08f));
        var clear = ClearPoints(r);
        // Grid units added to both radii of a lake when it is tested, so that its shore keeps a
        // distance from the points.
        float margin = r.Number("clearRadius", 0f);
        for (int i = 0; i < 3; i++)
        {
            // a lake that would reach a marker's place ("clear") is drawn again elsewhere, at most a few times
            for (int attempt = 0; attempt < 16; attempt++)
            {
                // A rejected attempt still uses up four numbers, so changing the clear points can
                // shift later lakes and the woods as well.
                float x = Next() * 128, y = Next() * 72, rx = 5 + Next() * 5, ry = 3 + Next() * 3;
                // Tests each point against the lake's ellipse grown by the margin; 1 or less means
                // inside. With rx 5, ry 3 and margin 3 the half-axes are 8 and 6: a point 8 units
                // to the side gives 1 and rejects the lake, one at 9 gives 1.27 and passes. After
                // 16 rejections the lake is left out.
                if (clear.Any(c => Sq((c.X - x) / (rx + margin)) + Sq((c.Y - y) / (ry + margin)) <= 1f)) continue;
                g.Ellipse(x, y, rx, ry, water);
                break;
            }
        }
        for (int i = 0; i < 60; i++)
        {
            // Trees are not tested against the clear points or the lakes. Each takes three
            // numbers, and the small lighter disc, set up and left, gives the crown a lit side.
            float x = Next() * 128, y = Next() * 72;
            g.Circle(x, y, 1.2f + Next(), wood);
            g.Circle(x - 0.4f, y - 0.4f, 0.6f, wood.Lighter(0.12f));
        }
        // The border comes last to cut off cleanly whatever patches, lakes and trees reach the
        // edge.
        g.Rect(0, 0, 128, 1.2f, grass.Darker(0.3f)); g.Rect(0, 70.8f, 128, 1.2f, grass.Darker(0.3f));
        g.Rect(0, 0, 1.2f, 72, grass.Darker(0.3f)); g.Rect(126.8f, 0, 1.2f, 72, grass.Darker(0.3f));
    }

    private static float Sq(float v) => v * v;

    /// <summary>The recipe's "clear" points ("x,y;x,y" in grid units): places the map puts markers on, kept dry.</summary>
    public static List<System.Numerics.Vector2> ClearPoints(SpriteRecipe r)
    {
        // Without the option the list is empty, and Terrain then accepts the first place tried for
        // each lake.
        var points = new List<System.Numerics.Vector2>();
        // Empty entries are dropped, so a trailing semicolon does no harm: "10,20;" gives one
        // point.
        foreach (var pair in r.Get("clear", "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var xy = pair.Split(',');
            // Requires exactly two numbers in a pair. The invariant culture makes "10.5,20" read
            // the same on a machine whose decimal sign is a comma. Values are not checked against
            // the grid's bounds.
            if (xy.Length != 2
                || !float.TryParse(xy[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float x)
                || !float.TryParse(xy[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float y))
                throw new FormatException($"sprite \"{r.Name}\": \"clear\" must be \"x,y;x,y;...\", not \"{pair}\"");
            points.Add(new System.Numerics.Vector2(x, y));
        }
        return points;
    }

    /// <summary>A walled town: three roofs behind a crenellated wall (grid 64 x 64); body the wall, trim the roofs.</summary>
    private static void Town(Grid g, SpriteRecipe r)
    {
        var stone = r.C("body", "#b8b0a0");
        var roof = r.C("trim", "#b04a30");
        // Houses first, the taller middle one over its neighbours. Their walls run down to y 38,
        // past the top of the town wall at 36, so no gap opens when the wall is painted over them.
        g.Rect(14, 22, 12, 16, stone.Lighter(0.1f)); g.Poly(roof, 12, 22, 20, 10, 28, 22);
        g.Rect(38, 20, 12, 18, stone.Lighter(0.1f)); g.Poly(roof, 36, 20, 44, 8, 52, 20);
        g.Rect(26, 14, 12, 24, stone.Lighter(0.15f)); g.Poly(roof.Darker(0.1f), 24, 14, 32, 2, 40, 14);
        g.Rect(6, 36, 52, 22, stone);
        Crenels(g, 6, 30, 52, 6, stone);
        g.RoundRect(27, 44, 10, 14, 4, stone.Darker(0.45f));
    }

    // ---------------- projectiles and effects ----------------

    private static void Arrow(Grid g, SpriteRecipe r)
    {
        // grid 64 x 16, pointing right
        var wood = r.C("body", "#a8743a");
        var metal = r.C("trim", "#d8dde6");
        var feather = r.C("accent", "#f4f4f4");
        g.Line(6, 8, 54, 8, 2, wood);
        g.Poly(metal, 52, 3, 63, 8, 52, 13);
        // Two halves that meet on the shaft's line at y 8, the lower one darker, so the fletching
        // looks folded.
        g.Poly(feather, 2, 2, 14, 8, 2, 8); g.Poly(feather.Darker(0.15f), 2, 8, 14, 8, 2, 14);
    }

    private static void Javelin(Grid g, SpriteRecipe r)
    {
        var wood = r.C("body", "#8a5a2b");
        var metal = r.C("trim", "#d8dde6");
        g.Line(2, 8, 46, 8, 3.2f, wood);
        // A binding one unit thicker than the shaft, so it stands out by half a unit above and
        // below.
        g.Line(14, 8, 20, 8, 4.2f, r.C("accent", "#c04030"));
        g.Poly(metal, 44, 4, 63, 8, 44, 12);
    }

    /// <summary>A hand axe thrown end over end: short haft, broad bearded blade (grid 64 x 64).</summary>
    private static void ThrowAxe(Grid g, SpriteRecipe r)
    {
        var wood = r.C("body", "#8a5a2b");
        var metal = r.C("trim", "#d8dde6");
        g.Line(14, 54, 44, 14, 5, wood);
        g.Circle(14, 54, 3.5f, wood.Darker(0.3f));
        // The head is painted after the haft, so it hides the haft's upper end.
        g.Poly(metal, 36, 10, 50, 2, 62, 16, 58, 34, 46, 26, 40, 20);
        g.Line(50, 6, 60, 20, 1.5f, metal.Lighter(0.4f)); // the edge catches the light
    }

    private static void Stone(Grid g, SpriteRecipe r)
    {
        var stone = r.C("body", "#8a8a8a");
        g.Poly(stone, 10, 20, 14, 8, 30, 4, 48, 10, 58, 26, 54, 46, 38, 58, 18, 56, 6, 40);
        g.Ellipse(26, 20, 8, 5, stone.Lighter(0.25f));
        g.Line(36, 30, 46, 40, 2, stone.Darker(0.35f));
    }

    private static void Fireball(Grid g, SpriteRecipe r)
    {
        var outer = r.C("body", "#ff6a1a");
        var inner = r.C("trim", "#ffd23a");
        // The tail trails to the left and the ball leads on the right, so the fire flies the way
        // the other projectiles point.
        g.Poly(outer.WithAlpha(0.85f), 2, 32, 26, 12, 40, 32, 26, 52);
        g.Poly(outer, 10, 22, 30, 18, 30, 46, 10, 42);
        g.Circle(40, 32, 18, outer);
        // Each smaller disc is shifted further right and up, from x 40 to 43 to 45, which puts the
        // hottest part near the front.
        g.Circle(43, 31, 11, inner);
        g.Circle(45, 29, 5, Rgba.Parse("#fff6d0"));
    }

    private static void Net(Grid g, SpriteRecipe r) => NetBall(g, 32, 32, 26, r.C("body", "#d8c89a"));

    private static void Explosion(Grid g, SpriteRecipe r)
    {
        var outer = r.C("body", "#ff5a1a");
        var mid = r.C("trim", "#ffb020");
        var smoke = r.C("accent", "#6a6a72");
        g.Circle(16, 44, 10, smoke.WithAlpha(0.7f)); g.Circle(48, 46, 11, smoke.WithAlpha(0.7f)); g.Circle(34, 14, 9, smoke.WithAlpha(0.6f));
        // Nine spikes outside and seven inside: the differing counts keep the two stars from
        // lining up. The smoke was painted first and shows between the spikes.
        g.Star(32, 32, 30, 16, outer, 9);
        g.Star(32, 32, 20, 11, mid, 7);
        g.Circle(32, 32, 8, Rgba.Parse("#fff8d8"));
    }

    private static void Heal(Grid g, SpriteRecipe r)
    {
        var green = r.C("body", "#40d870");
        g.Circle(32, 32, 30, green.WithAlpha(0.22f));
        g.Ring(32, 32, 30, 3, green.WithAlpha(0.9f));
        g.Ring(32, 32, 21, 1.5f, green.WithAlpha(0.6f));
        var white = Rgba.Parse("#f4fff4");
        g.RoundRect(27, 16, 10, 32, 2, white); g.RoundRect(16, 27, 32, 10, 2, white);
        // The green cross lies 2 units inside the white one on every side (6 wide in 10), which
        // leaves a white edge around it.
        g.Rect(29, 18, 6, 28, green); g.Rect(18, 29, 28, 6, green);
        // Each sparkle is two thin bars crossing at (x, y).
        foreach (var (x, y) in new[] { (12f, 14f), (52f, 18f), (48f, 50f) }) { g.Rect(x - 3, y - 0.8f, 6, 1.6f, white); g.Rect(x - 0.8f, y - 3, 1.6f, 6, white); }
    }

    // ---------------- flags and icons ----------------

    private static void Flag(Grid g, SpriteRecipe r)
    {
        var cloth = r.C("body", "#3f6fd8");
        var emblem = r.C("trim", "#f2c230");
        var pole = r.C("wood", "#6a4a2a");
        g.Line(10, 4, 10, 62, 3, pole);
        g.Circle(10, 4, 3, emblem);
        // Cloth starts at x 11, inside the pole's right edge at 11.5, so the two join. The uneven
        // top and bottom edges make it wave.
        g.Poly(cloth, 11, 8, 30, 4, 46, 10, 60, 6, 58, 30, 44, 34, 28, 28, 11, 32);
        g.Star(33, 19, 7, 3, emblem);
    }

    private static void Coin(Grid g, SpriteRecipe r)
    {
        var gold = r.C("body", "#f2c230");
        var mark = r.C("trim", "#c08a10");
        // From 5 upwards the coin is a polygon with that many corners; anything lower, including
        // the default 0, gives the round one.
        int sides = (int)r.Number("sides", 0);
        if (sides >= 5)
        {
            var p = new float[sides * 2];
            for (int i = 0; i < sides; i++)
            {
                // Starts half a step past the top, so the first and last corners lie evenly on
                // either side of it and the coin has a flat top edge. With 8 sides they are 22.5
                // degrees to the right and left.
                float a = -MathF.PI / 2 + MathF.PI / sides + i * MathF.Tau / sides;
                p[2 * i] = 32 + MathF.Cos(a) * 29; p[2 * i + 1] = 32 + MathF.Sin(a) * 29;
            }
            g.Poly(mark, p);
            // Shrinks the same points towards the centre, from radius 29 to about 24.4, to leave a
            // rim. Reusing the array works because Grid.Poly copies the points and paints before
            // it returns.
            for (int i = 0; i < sides; i++) { p[2 * i] = 32 + (p[2 * i] - 32) * 0.84f; p[2 * i + 1] = 32 + (p[2 * i + 1] - 32) * 0.84f; }
            g.Poly(gold, p);
        }
        else
        {
            g.Circle(32, 32, 29, mark);
            // The face sits one unit above the rim's centre, leaving 3 units of rim at the top and
            // 5 below, like a thick edge seen from slightly above.
            g.Circle(32, 31, 25, gold);
        }
        string symbol = r.Get("symbol", "crown");
        // Any symbol other than "crown" and "scale" ends up as a star.
        if (symbol == "crown") g.Poly(mark, 20, 40, 20, 24, 26, 31, 32, 20, 38, 31, 44, 24, 44, 40);
        else if (symbol == "scale")
        {
            g.Line(32, 18, 32, 44, 3, mark); g.Line(20, 24, 44, 24, 3, mark);
            g.Pie(22, 30, 6, 0, MathF.PI, mark); g.Pie(42, 30, 6, 0, MathF.PI, mark); g.Rect(25, 43, 14, 3, mark);
        }
        else g.Star(32, 32, 14, 6, mark);
        g.Ellipse(22, 18, 6, 3, Rgba.Parse("#ffffff").WithAlpha(0.6f));
    }

    private static void Gem(Grid g, SpriteRecipe r)
    {
        var gem = r.C("body", "#40c8f0");
        // The darkest tone covers the whole outline and the facets go over it. What they leave
        // bare, the centre triangle and the two upper corners, becomes the shaded facets.
        g.Poly(gem.Darker(0.2f), 4, 22, 16, 8, 48, 8, 60, 22, 32, 60);
        g.Poly(gem.Lighter(0.25f), 16, 8, 48, 8, 42, 22, 22, 22);
        g.Poly(gem, 4, 22, 22, 22, 32, 60);
        g.Poly(gem.Lighter(0.1f), 60, 22, 42, 22, 32, 60);
        g.Poly(Rgba.Parse("#ffffff").WithAlpha(0.7f), 20, 11, 28, 11, 24, 18);
    }

    private static void Heart(Grid g, SpriteRecipe r)
    {
        var red = r.C("body", "#e0303c");
        g.Circle(20, 22, 14, red); g.Circle(44, 22, 14, red);
        // The triangle's top corners are placed where the lobes cross y 28: half the chord there
        // is sqrt(14² - 6²) = 12.6, so the circles reach x 7.4 and 56.6, close to 7 and 57.
        g.Poly(red, 7, 28, 57, 28, 32, 58);
        g.Ellipse(18, 17, 5, 3.5f, Rgba.Parse("#ffffff").WithAlpha(0.7f));
    }

    private static void Chest(Grid g, SpriteRecipe r)
    {
        var wood = r.C("body", "#9a5a26");
        var band = r.C("trim", "#f2c230");
        if (r.Flag("open"))
        {
            // the lid thrown back, gold heaped inside
            g.Rect(6, 4, 52, 14, wood.Lighter(0.12f));
            g.Rect(6, 16, 52, 4, band);
            g.Rect(8, 24, 48, 10, Rgba.Parse("#30200a"));
            g.Circle(20, 28, 7, band); g.Circle(32, 25, 8, band.Lighter(0.2f)); g.Circle(44, 28, 7, band);
            g.Star(32, 22, 5, 2, Rgba.Parse("#ffffff"), 4);
            // The front is painted after the gold and starts at y 32, hiding the bottoms of the
            // coins so that they seem to lie inside.
            g.Rect(6, 32, 52, 26, wood);
            g.Rect(6, 32, 52, 4, band);
            g.Rect(14, 32, 5, 26, band); g.Rect(45, 32, 5, 26, band);
            return;
        }
        g.Rect(6, 30, 52, 28, wood);
        // The lid is a half disc of radius 26 round x 32, so it spans 6 to 58, the width of the
        // box.
        g.Pie(32, 30, 26, MathF.PI, MathF.Tau, wood.Lighter(0.12f));
        g.Rect(6, 28, 52, 5, band);
        g.Rect(14, 6, 5, 52, band); g.Rect(45, 6, 5, 52, band);
        g.RoundRect(27, 26, 10, 12, 2, band); g.Rect(31, 30, 2, 5, Rgba.Parse("#30200a"));
    }

    /// <summary>A prize wheel: six segments in alternating colours round a hub, each with a star; "pointer" draws the arrow above it instead.</summary>
    private static void Wheel(Grid g, SpriteRecipe r)
    {
        var rim = r.C("trim", "#d8b060");
        if (r.Flag("pointer"))
        {
            g.Poly(rim.Darker(0.3f), 14, 6, 50, 6, 32, 58);
            g.Poly(rim, 18, 9, 46, 9, 32, 50);
            return;
        }
        // Indexed by segment below, so it needs as many entries as the wheel has segments. The
        // recipe can change the first two; the rest are fixed.
        var colours = new[] { r.C("body", "#c83a3a"), r.C("accent", "#3f6fd8"), Rgba.Parse("#3a9a4a"), Rgba.Parse("#e0a820"), Rgba.Parse("#8a4ac8"), Rgba.Parse("#40b8c8") };
        bool plain = r.Flag("plain");
        g.Circle(32, 32, 31, rim.Darker(0.35f));
        g.Circle(32, 32, 29, rim);
        for (int i = 0; i < 6; i++)
        {
            // Segment i covers i x 60 to (i + 1) x 60 degrees, counted clockwise from the right.
            // The star of segment 0 therefore sits at 30 degrees.
            float a0 = i * MathF.Tau / 6, a1 = (i + 1) * MathF.Tau / 6;
            g.Pie(32, 32, 26, a0, a1, colours[i]);
            if (plain) continue; // the prizes are drawn over the segments
            float mid = (a0 + a1) / 2;
            g.Star(32 + MathF.Cos(mid) * 17, 32 + MathF.Sin(mid) * 17, 4, 1.8f, Rgba.Parse("#ffffff"));
        }
        // Spokes need a pass of their own: drawn with the segments, half of a spoke would be
        // covered by the next slice.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            g.Line(32, 32, 32 + MathF.Cos(a) * 26, 32 + MathF.Sin(a) * 26, 1.5f, rim.Darker(0.2f));
        }
        g.Circle(32, 32, 6, rim.Darker(0.2f));
        g.Circle(32, 32, 4, rim.Lighter(0.3f));
    }

    /// <summary>A sealed card pack: crimped foil ends, a tier band and a star; "count" stacks that many packs.</summary>
    private static void Booster(Grid g, SpriteRecipe r)
    {
        var foil = r.C("body", "#b87333");
        var band = r.C("trim", "#2a3550");
        // Clamped rather than rejected: 0 gives one pack and 9 gives three.
        int count = Math.Clamp((int)r.Number("count", 1), 1, 3);
        // Counts down so that the rearmost pack is painted first and pack 0 ends up in front.
        for (int i = count - 1; i >= 0; i--)
        {
            // Offsets are centred on 0. With three packs dx is 6, 0 and -6 and dy is -6, -3 and 0
            // from back to front, so the ones behind stand higher.
            float dx = i * 6 - (count - 1) * 3, dy = -i * 3;
            var c = i == 0 ? foil : foil.Darker(0.15f * i);
            g.RoundRect(14 + dx, 8 + dy, 36, 50, 4, c);
            // Six teeth of 6 units fill the pack's width of 36, along the top and the bottom.
            for (int k = 0; k < 6; k++)
            {
                g.Poly(c.Darker(0.25f), 14 + dx + k * 6, 8 + dy, 17 + dx + k * 6, 4 + dy, 20 + dx + k * 6, 8 + dy);
                g.Poly(c.Darker(0.25f), 14 + dx + k * 6, 58 + dy, 17 + dx + k * 6, 62 + dy, 20 + dx + k * 6, 58 + dy);
            }
        }
        g.Rect(14, 26, 36, 14, band);
        g.Star(32, 33, 10, 4.5f, foil.Lighter(0.45f));
        g.Ellipse(22, 15, 4, 2.5f, Rgba.Parse("#ffffff").WithAlpha(0.55f));
    }

    /// <summary>A round badge with a symbol: "sword", "shield", "buy" (an arrow into a bag), "sell" (a coin leaving a hand),
    /// "check", "alert" (an exclamation mark), "scroll" (a written list) or "clock".</summary>
    private static void Glyph(Grid g, SpriteRecipe r)
    {
        var disc = r.C("body", "#3f6fd8");
        var mark = r.C("trim", "#f0e0b0");
        g.Circle(32, 32, 30, disc.Darker(0.35f));
        // One unit higher than the dark disc, so the rim is thicker below, as if the badge were
        // raised.
        g.Circle(32, 31, 26, disc);
        // "up" and "down" are accepted as well; an unknown symbol falls through to the sword.
        switch (r.Get("symbol", "sword"))
        {
            case "shield":
                g.Poly(mark, 18, 16, 46, 16, 46, 32, 32, 50, 18, 32);
                g.Poly(disc.Darker(0.2f), 24, 21, 40, 21, 40, 31, 32, 42, 24, 31);
                break;
            case "buy":
                g.RoundRect(18, 30, 28, 20, 4, mark);
                g.Arc(32, 30, 8, MathF.PI, MathF.Tau, 3, mark);
                g.Line(32, 10, 32, 24, 4, mark);
                g.Poly(mark, 25, 20, 39, 20, 32, 28);
                break;
            case "up":
                g.Poly(mark, 32, 12, 50, 32, 40, 32, 40, 50, 24, 50, 24, 32, 14, 32);
                break;
            case "down":
                g.Poly(mark, 32, 52, 50, 32, 40, 32, 40, 14, 24, 14, 24, 32, 14, 32);
                break;
            case "sell":
                g.Circle(32, 40, 10, mark);
                g.Circle(32, 40, 6, disc.Darker(0.2f));
                g.Line(32, 26, 32, 12, 4, mark);
                g.Poly(mark, 25, 16, 39, 16, 32, 8);
                break;
            case "check":
                // The strokes share the point (28, 44), and their round ends close the corner
                // without a notch.
                g.Line(18, 33, 28, 44, 6, mark);
                g.Line(28, 44, 47, 20, 6, mark);
                break;
            case "alert":
                g.RoundRect(28, 12, 8, 26, 3, mark);
                g.Circle(32, 47, 5, mark);
                break;
            case "scroll":
                g.RoundRect(18, 14, 28, 36, 3, mark);
                g.Circle(18, 16, 5, mark.Darker(0.2f)); g.Circle(46, 48, 5, mark.Darker(0.2f));
                for (int k = 0; k < 3; k++) g.Line(23, 24 + k * 8, 41, 24 + k * 8, 2.5f, disc.Darker(0.2f));
                break;
            case "clock":
                g.Circle(32, 32, 18, mark);
                g.Circle(32, 32, 14, disc.Lighter(0.6f));
                g.Line(32, 32, 32, 20, 3.5f, disc.Darker(0.3f));
                g.Line(32, 32, 41, 36, 3.5f, disc.Darker(0.3f));
                break;
            default:
                g.Line(22, 44, 42, 16, 5, mark);
                g.Line(18, 36, 30, 46, 4, mark.Darker(0.3f));
                g.Line(20, 46, 16, 50, 4, mark.Darker(0.3f));
                break;
        }
    }

    /// <summary>A tutorial's pointing arrow (grid 64 x 64): a thick shaft and a wide head whose tip is at the bottom centre.</summary>
    private static void Pointer(Grid g, SpriteRecipe r)
    {
        var body = r.C("body", "#f2c230");
        var rim = body.Darker(0.55f);
        g.Poly(rim, 19, 2, 45, 2, 45, 28, 59, 28, 32, 62, 5, 28, 19, 28);
        // Kept inside the darker shape by a margin, which forms the rim. Both tips are on x 32,
        // the centre, so mirroring leaves the place pointed at unchanged.
        g.Poly(body, 23, 6, 41, 6, 41, 32, 50, 32, 32, 55, 14, 32, 23, 32);
        g.Poly(body.Lighter(0.4f), 23, 6, 29, 6, 29, 35, 21, 35, 14, 32, 23, 32);
    }

    private static void Lock(Grid g, SpriteRecipe r)
    {
        var body = r.C("body", "#c8a030");
        var shackle = r.C("trim", "#a8aeb8");
        g.Ring(32, 28, 16, 6, shackle);
        // Short straight legs continue the ring's sides (x 16 to 22 and 42 to 48) down into the
        // body, which is painted next and hides the ring's lower half.
        g.Rect(16, 27, 6, 6, shackle); g.Rect(42, 27, 6, 6, shackle);
        g.RoundRect(10, 30, 44, 30, 5, body);
        g.Circle(32, 42, 4.5f, Rgba.Parse("#2a2010")); g.Poly(Rgba.Parse("#2a2010"), 30, 43, 34, 43, 35, 53, 29, 53);
    }

    private static void StarIcon(Grid g, SpriteRecipe r)
    {
        var c = r.C("body", "#f2c230");
        // Centred at y 34 because a five-pointed star reaches further up than down: 30 units above
        // the centre but about 24 below, which here gives y 4 to 58.
        g.Star(32, 34, 30, 13, c.Darker(0.2f));
        g.Star(32, 34, 24, 10, c);
    }

    /// <summary>
    /// A collection card: the card frame in the recipe's "cardFrame" colour (the unit's family), with the recipe's
    /// own drawing (a unit figure) inside its picture window.
    /// </summary>
    private static void CardPicture(Canvas canvas, SpriteRecipe r, Action<Grid, SpriteRecipe> gen, float gw, float gh, bool mirror)
    {
        // The frame has its own 48 x 64 grid and is not mirrored; "face" affects the picture
        // alone.
        var frame = new Grid(canvas, 48, 64);
        var colour = r.C("cardFrame", "#b87333");
        frame.RoundRect(1, 1, 46, 62, 5, colour);
        frame.RoundRect(4, 4, 40, 42, 3, r.C("cardInner", "#2a3550"));
        frame.RoundRect(5, 49, 38, 11, 2, colour.Lighter(0.35f));
        frame.Circle(6, 6, 3, colour.Lighter(0.3f)); frame.Circle(42, 6, 3, colour.Lighter(0.3f));
        // Pixels per card unit, needed because this Grid constructor takes its area in pixels. On
        // a 96 x 128 canvas both are 2, so the window starts at (8, 8) and measures 80 x 84.
        float px = canvas.Width / 48f, py = canvas.Height / 64f;
        // The area repeats the window rectangle painted above (4, 4, 40, 42), and the two must
        // change together. Nothing clips to it: shapes that leave the generator's grid are painted
        // over the frame.
        gen(new Grid(canvas, gw, gh, mirror, 4 * px, 4 * py, 40 * px, 42 * py), r);
    }

    /// <summary>A deck slot (grid 48 x 64): a framed well with a symbol: "plus" (empty), "coin" (next to buy), "lock", "flag" (needs more conquests) or "swap".</summary>
    private static void Slot(Grid g, SpriteRecipe r)
    {
        float alpha = r.Number("alpha", 1f);
        // WithAlpha replaces whatever alpha the colour had. As the well is painted over the rim, a
        // value below 1 lets some of the rim's colour through as well as the background.
        var well = r.C("body", "#3a4660").WithAlpha(alpha);
        var rim = r.C("trim", "#8a96b0").WithAlpha(alpha);
        g.RoundRect(1, 1, 46, 62, 6, rim);
        g.RoundRect(4, 4, 40, 56, 4, well);
        // Lighter keeps the alpha, so the symbols drawn in this colour fade with the slot; the
        // coin has fixed colours and does not.
        var mark = rim.Lighter(0.2f);
        switch (r.Get("symbol", "plus"))
        {
            case "coin":
                g.Circle(24, 26, 10, Rgba.Parse("#f2c230"));
                g.Circle(24, 26, 6.5f, Rgba.Parse("#b07a10"));
                g.Star(24, 26, 5, 2.2f, Rgba.Parse("#f2c230"));
                break;
            case "lock":
                g.Ring(24, 22, 7, 2.5f, mark);
                g.RoundRect(15, 23, 18, 14, 2, mark);
                g.Circle(24, 29, 2, well);
                break;
            case "flag":
                g.Line(18, 14, 18, 40, 2.5f, mark);
                g.Poly(mark, 19, 14, 34, 19, 19, 25);
                g.Rect(12, 40, 14, 3, mark);
                break;
            case "swap":
                g.Line(14, 24, 34, 24, 3, mark); g.Poly(mark, 34, 19, 40, 24, 34, 29);
                g.Line(14, 36, 34, 36, 3, mark); g.Poly(mark, 14, 31, 8, 36, 14, 41);
                break;
            default:
                g.Rect(22, 18, 4, 20, mark);
                g.Rect(14, 26, 20, 4, mark);
                break;
        }
    }

    private static void Card(Grid g, SpriteRecipe r)
    {
        // grid 48 x 64
        var frame = r.C("body", "#b87333");
        var inner = r.C("trim", "#2a3550");
        var plate = r.C("accent", "#f0e0b0");
        // A blank card with its own measurements and option keys. CardPicture has a similar but
        // separate layout, so a change to one does not carry over to the other.
        g.RoundRect(1, 1, 46, 62, 5, frame);
        g.RoundRect(5, 5, 38, 40, 3, inner);
        g.RoundRect(5, 48, 38, 12, 2, plate);
        g.Circle(6, 6, 3, frame.Lighter(0.3f)); g.Circle(42, 6, 3, frame.Lighter(0.3f));
    }

    private static void Button(Grid g, SpriteRecipe r)
    {
        // grid = pixel size, so the slice border keeps its shape
        float w = r.Number("gridW", 64), h = r.Number("gridH", 64);
        var c = r.C("body", "#3fae4a");
        // Taken from the shorter side, so wide and tall buttons get the same corner: 17.9 units
        // for a side of 64.
        float rad = MathF.Min(w, h) * 0.28f;
        g.RoundRect(0, 0, w, h, rad, c.Darker(0.45f));
        // Inset by 2 at the top and sides but 3 at the bottom, where the dark base shows as a
        // thicker lower edge.
        g.RoundRect(2, 2, w - 4, h - 5, rad - 2, c);
        g.Shade = false;
        g.RoundRect(5, 4, w - 10, h * 0.32f, rad * 0.6f, c.Lighter(0.3f).WithAlpha(0.55f));
    }

    private static void Panel(Grid g, SpriteRecipe r)
    {
        float w = r.Number("gridW", 64), h = r.Number("gridH", 64);
        var bg = r.C("body", "#2a3550");
        var border = r.C("trim", "#d8b060");
        g.RoundRect(0, 0, w, h, 12, border.Darker(0.4f));
        g.RoundRect(2, 2, w - 4, h - 4, 10, border);
        g.Shade = false;
        // Painted flat over the border's fill, so 0.94 blends 6% of the border's colour into the
        // background rather than opening the panel to what is behind it when the border is opaque.
        g.RoundRect(6, 6, w - 12, h - 12, 7, bg.WithAlpha(r.Number("alpha", 0.94f)));
        g.Circle(8, 8, 2.5f, border.Lighter(0.4f)); g.Circle(w - 8, 8, 2.5f, border.Lighter(0.4f));
        g.Circle(8, h - 8, 2.5f, border.Lighter(0.4f)); g.Circle(w - 8, h - 8, 2.5f, border.Lighter(0.4f));
    }

    private static void Bar(Grid g, SpriteRecipe r)
    {
        float w = r.Number("gridW", 64), h = r.Number("gridH", 64);
        var c = r.C("body", "#ffffff");
        if (r.Flag("frame"))
        {
            var border = r.C("trim", "#d8b060");
            // A radius of half the height gives fully rounded ends. The inside is 3 units smaller
            // all round with its radius reduced by the same 3: at h 20, radius 10 outside and 7
            // inside.
            g.RoundRect(0, 0, w, h, h / 2, border);
            g.Shade = false;
            g.RoundRect(3, 3, w - 6, h - 6, h / 2 - 3, c);
        }
        else
        {
            g.Shade = false;
            g.RoundRect(0, 0, w, h, h / 2, c);
            // A faint gloss along the upper part, painted over the fill and inset so that it stays
            // within the rounded ends.
            g.RoundRect(3, 2, w - 6, h * 0.3f, h * 0.15f, Rgba.Parse("#ffffff").WithAlpha(0.35f));
        }
    }

    private static void Solid(Grid g, SpriteRecipe r)
    {
        // Has to come first: a shaded rectangle would run from 1.12 to 0.82 of the colour instead
        // of being even.
        g.Shade = false;
        g.Rect(0, 0, r.Number("gridW", 64), r.Number("gridH", 64), r.C("body", "#ffffff"));
    }

    private static void Dot(Grid g, SpriteRecipe r)
    {
        g.Shade = false;
        var c = r.C("body", "#ffffff");
        // Eight translucent discs with radii from 31 down to 6.5 pile up towards the middle,
        // making a soft edge. For an opaque colour the outermost ring has alpha 0.2 and the centre
        // 1 - 0.8^8, about 0.83.
        for (int i = 0; i < 8; i++) g.Circle(32, 32, 31 - i * 3.5f, c.WithAlpha(c.A * 0.2f));
    }

    /// <summary>What a sprite missing from the catalogue looks like: a magenta and black checker.</summary>
    private static void Placeholder(Grid g, SpriteRecipe r)
    {
        g.Shade = false;
        var m = Rgba.Parse("#ff00ff");
        var k = Rgba.Parse("#000000");
        // Four by four squares of 16 units fill the default 64 x 64 grid; an even x + y is
        // magenta, so the top left square is.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                g.Rect(x * 16, y * 16, 16, 16, (x + y) % 2 == 0 ? m : k);
    }
}
