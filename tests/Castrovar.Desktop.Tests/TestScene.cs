/*
 * Fills the current world with a picture that has a few moving parts, for looking at and for
 * tests. TestScene.Build sets the sorting layers, makes the camera, then places everything through
 * the helpers Sprite, Text and Shape; each makes one GameObject, adds one renderer and sets its
 * layer and order. Build clears nothing, so a caller that wants an empty start resets World first.
 * Two behaviours bring the picture to life: Bobber computes a position from world time, and
 * ClickButton polls the pointer in Update and writes its count into the label that Build gives it.
 */
using System.Numerics;
using Castrovar.Engine;

namespace Castrovar.Desktop.Tests;

/// <summary>Bobs an object up and down and turns it, to show that the frame loop runs.</summary>
public sealed class Bobber : Behaviour
{
    /// <summary>
    /// Greatest offset in world units, up as well as down: 0.25 moves the object through a band 0.5
    /// high.
    /// </summary>
    public float amplitude = 0.25f;
    /// <summary>
    /// Radians per second, not bobs per second: at 2 one full bob takes 2π / 2, about 3.14 s. The
    /// same holds for walkSpeed.
    /// </summary>
    public float speed = 2f;
    public float spinDegreesPerSecond;
    public float walkSpeed;
    public float walkRange;
    /// <summary>
    /// The point the motion swings around, taken once in Start. Update writes the whole position
    /// from it, so a position set by other code after Start lasts only until the next Update.
    /// </summary>
    private Vector3 _origin;

    protected override void Start() => _origin = transform.position;

    protected override void Update()
    {
        // The offset comes from the total time and not from a sum of steps, so frame length does
        // not change the path and no error builds up.
        float t = (float)World.Current.Time;
        float dx = walkRange > 0 ? MathF.Sin(t * walkSpeed) * walkRange : 0;
        transform.position = _origin + new Vector3(dx, MathF.Sin(t * speed) * amplitude, 0);
        // Rotation, unlike position, is added up frame by frame, so it has to be scaled by the
        // frame time: 40 degrees per second is about 0.67 degrees in a frame of 1/60 s.
        if (spinDegreesPerSecond != 0) transform.Rotate(spinDegreesPerSecond * Time.deltaTime);
        // The cosine is the slope of the sine that moves the object sideways, so with a positive
        // walkSpeed it is below zero exactly while the object moves left, and the picture is
        // mirrored then.
        if (walkRange > 0 && GetComponent<SpriteRenderer>() is { } sr) sr.flipX = MathF.Cos(t * walkSpeed) < 0;
    }
}

/// <summary>A world sprite that reacts to a click: the pointer is tested against its rectangle, no physics involved.</summary>
public sealed class ClickButton : Behaviour
{
    /// <summary>
    /// May stay null: clicks are still counted and only the text is left out.
    /// </summary>
    public TextMesh? label;
    public int clicks;
    /// <summary>
    /// Extra scale left over from the last click. It falls by 1 per second, so the 0.15 set by a
    /// click is gone after 0.15 s.
    /// </summary>
    private float _punch;

    /// <summary>
    /// Takes the screen point into the world through the main camera and compares it with the
    /// sprite's half width and half height around the object's position. The edges count as inside.
    /// Without a main camera or a SpriteRenderer the answer is false, so no click can register.
    /// </summary>
    public bool Contains(Vector2 screenPoint)
    {
        var cam = Camera.main;
        var sr = GetComponent<SpriteRenderer>();
        if (cam is null || sr is null) return false;
        var p = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0));
        var c = transform.position;
        var s = transform.lossyScale;
        // A mirrored object has a negative scale; without Abs its half width would be negative and
        // no point could lie inside. A 2 x 1 sprite at scale 1 gives 1 and 0.5.
        float hw = MathF.Abs(sr.size.X * s.X) / 2, hh = MathF.Abs(sr.size.Y * s.Y) / 2;
        return MathF.Abs(p.X - c.X) <= hw && MathF.Abs(p.Y - c.Y) <= hh;
    }

    protected override void Update()
    {
        // This asks for the press itself, so holding the button adds one click; the grey tint
        // further down asks for the held state instead.
        if (Input.GetMouseButtonDown(0) && Contains(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)))
        {
            clicks++;
            _punch = 0.15f;
            if (label is not null) label.text = $"Pulsado {clicks}×";
        }
        // Runs in the frame of the click too, so at 60 frames per second the first scale shown is
        // about 1.133, not 1.15. Max stops the value at 0; below that the button would shrink
        // under its normal size.
        _punch = MathF.Max(0, _punch - Time.deltaTime);
        float k = 1f + _punch;
        // Replaces the whole scale every frame, so a button is sized through SpriteRenderer.size
        // and not through its scale. Contains reads this scale, so the clickable area grows with
        // the punch as well.
        transform.localScale = new Vector3(k, k, 1);
        if (GetComponent<SpriteRenderer>() is { } sr)
            sr.color = Input.GetMouseButton(0) && Contains(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)) ? new Color(0.8f, 0.8f, 0.8f) : Color.white;
    }
}

/// <summary>A picture for checking the painters by eye and in tests: one of each kind of sprite, text with accents, a button and motion.</summary>
public static class TestScene
{
    public static void Build()
    {
        // The layer list is shared by the whole engine and is replaced here, so a test that builds
        // the scene sets its own list again afterwards. The layer names used below all come from
        // this list.
        SortingLayers.Set(new[] { "Background", "Default", "Units", "Effects", "Overlay" });
        // ClickButton turns screen points into world points through Camera.main, which this tag
        // serves; without a main camera the button would not react.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        // Half the height of the view: y runs from -5 to 5, and in a 16:9 window x runs to about
        // 8.9 on either side. The positions below are chosen for that area.
        cam.orthographicSize = 5f;
        cam.backgroundColor = Color.FromHex("#7fb4e0");

        // sky and ground
        Shape("Ground", new Vector3(0, -3.6f, 0), new Vector2(40, 3.2f), Color.FromHex("#5f9a46"), "Background");
        // The road (y -2.85 to -2.35) lies inside the ground (y -5.2 to -2.0) on the same layer,
        // so it needs the higher order to be seen.
        Shape("Road", new Vector3(0, -2.6f, 0), new Vector2(40, 0.5f), Color.FromHex("#c8b07a"), "Background", 1);
        Shape("Sun", new Vector3(7.4f, 4f, 0), new Vector2(1.2f, 1.2f), Color.FromHex("#ffe680"), "Background", 0, ShapeRenderer.Kind.Circle);

        // buildings along the back
        Sprite("building_wall", -8.2f, -1.3f, "Default");
        Sprite("building_gate", -6.8f, -1.0f, "Default", 1);
        Sprite("building_archertower", -4.6f, -0.9f, "Default");
        Sprite("building_barracks", -2.6f, -1.2f, "Default");
        Sprite("building_wonder", 0.0f, -1.0f, "Default");
        Sprite("building_catapult", 2.0f, -1.9f, "Default");
        Sprite("building_ruins", 4.0f, -1.3f, "Default");
        Sprite("enemy_archertower", 6.0f, -0.9f, "Default");
        Sprite("enemy_gate", 7.9f, -1.0f, "Default");

        // the player's units and the enemies on the road
        string[] units = { "unit_militia", "unit_militia_2", "unit_militia_3", "unit_archer", "unit_archer_3", "unit_lancer", "unit_healer",
            "unit_golem", "unit_knight", "unit_netthrower", "unit_pikeman", "unit_barricade", "unit_vicking", "unit_assassin", "unit_barracksoldier" };
        // Fifteen units stand from x -8.2 to 3.28. The rising order settles which one is in front
        // where neighbours overlap.
        for (int i = 0; i < units.Length; i++) Sprite(units[i], -8.2f + i * 0.82f, -3.15f, "Units", i);
        string[] enemies = { "enemy_melee", "enemy_melee_2", "enemy_melee_3", "enemy_shooter", "enemy_caster" };
        for (int i = 0; i < enemies.Length; i++) Sprite(enemies[i], 3.9f + i * 0.75f, -4.2f, "Units", i);
        Sprite("enemy_boss", 8.0f, -3.7f, "Units", 10);
        var flyer = Sprite("enemy_flyer", 3.5f, 1.2f, "Units");
        flyer.gameObject.AddComponent<Bobber>().speed = 3f;
        var walker = Sprite("unit_knight", -3f, -4.3f, "Units", 20);
        // Paces between x -4.5 and -1.5, there and back in about 7.9 s, with a small quick bob of
        // about half a second for its steps.
        var wb = walker.gameObject.AddComponent<Bobber>();
        wb.amplitude = 0.05f; wb.speed = 12f; wb.walkRange = 1.5f; wb.walkSpeed = 0.8f;

        // projectiles and effects in the air
        var arrow = Sprite("proj_arrow", -1.5f, 1.0f, "Effects");
        arrow.transform.localEulerZ = 15;
        Sprite("proj_javelin", 0.2f, 1.6f, "Effects").transform.localEulerZ = -10;
        Sprite("proj_stone", 1.4f, 1.1f, "Effects");
        var fire = Sprite("proj_fireball", 2.3f, 0.6f, "Effects");
        fire.gameObject.AddComponent<Bobber>().spinDegreesPerSecond = 0;
        Sprite("proj_net", -0.3f, 0.5f, "Effects");
        var boom = Sprite("fx_explosion", 5.6f, -2.5f, "Effects");
        // A full turn takes 360 / 40 = 9 s.
        boom.gameObject.AddComponent<Bobber>().spinDegreesPerSecond = 40;
        Sprite("fx_heal", 1.3f, -4.3f, "Effects").color = new Color(1, 1, 1, 0.85f);
        Sprite("flag_player", -6.8f, 1.0f, "Default", 2);
        Sprite("flag_enemy", 7.9f, 1.0f, "Default", 2);
        Sprite("flag_neutral", 4.0f, 0.4f, "Default", 2);

        // a row of icons and frames along the top
        string[] icons = { "icon_gold", "icon_gem", "icon_salesman", "icon_heart", "icon_star", "icon_star_empty", "icon_chest", "icon_chest_silver", "icon_lock" };
        for (int i = 0; i < icons.Length; i++)
        {
            var s = Sprite(icons[i], -8.3f + i * 0.75f, 4.4f, "Overlay");
            if (i == 0) s.gameObject.AddComponent<Bobber>().amplitude = 0.08f;
        }
        Sprite("card_frame", -1.2f, 3.6f, "Overlay");
        Sprite("card_frame_2", 0.1f, 3.6f, "Overlay");
        Sprite("card_frame_3", 1.4f, 3.6f, "Overlay");
        // The helper has already given the sprite its own size, so the size is set afterwards.
        // Order 1 puts the portrait over the card frame at the same x.
        Sprite("unit_archer_3", 1.4f, 3.85f, "Overlay", 1).size = new Vector2(0.95f, 0.95f);
        Sprite("unit_lancer", 0.1f, 3.85f, "Overlay", 1).size = new Vector2(0.95f, 0.95f);
        Sprite("unit_militia", -1.2f, 3.85f, "Overlay", 1).size = new Vector2(0.95f, 0.95f);
        var hpFrame = Sprite("bar_frame", 4.6f, 4.5f, "Overlay");
        hpFrame.size = new Vector2(3f, 0.35f);
        var hp = Sprite("bar_fill", 4.6f, 4.5f, "Overlay", 1);
        // Slightly smaller than the frame behind it, which leaves a border of 0.05 at the sides
        // and 0.04 above and below.
        hp.size = new Vector2(2.9f, 0.27f);
        hp.fill = 0.7f;
        hp.color = Color.FromHex("#e04848");
        Sprite("panel", 5.5f, 2.8f, "Overlay").size = new Vector2(6.2f, 1.9f);
        Text("Conquista de la ciudad — ¡Victoria!", 5.5f, 3.3f, 0.3f, Color.FromHex("#ffe9a8"), bold: true);
        Text("ñ á é í ó ú ü Ł ž ç ß € « » …", 5.5f, 2.8f, 0.3f, Color.white);
        Text("Oro 1.250 · Gemas 35", 5.5f, 2.3f, 0.26f, Color.FromHex("#b8e0ff"));
        // A name without a picture, to show what the painters do then. The helper reads
        // sprite.size, so Sprite.Get has to return an object for such a name too.
        Sprite("no_such_sprite", -7.9f, 3.2f, "Overlay");
        Text("(magenta = missing)", -7.9f, 2.6f, 0.2f, Color.FromHex("#303040"));

        // the button
        var button = Sprite("button_green", 5.6f, 1.2f, "Overlay");
        button.size = new Vector2(2.6f, 0.8f);
        var label = Text("¡Púlsame!", 5.6f, 1.2f, 0.32f, Color.white, bold: true);
        // Above the button's own sprite, which has order 0 on the same layer, and above the other
        // texts at 4.
        label.sortingOrder = 5;
        button.gameObject.AddComponent<ClickButton>().label = label;
        Text("Castrovar", -4.5f, 2.2f, 0.9f, Color.FromHex("#20304a"), bold: true);
    }

    /// <summary>
    /// Returns the renderer so that the caller can change size, colour or rotation, or add a
    /// behaviour to its object.
    /// </summary>
    private static SpriteRenderer Sprite(string name, float x, float y, string layer, int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        // The full name is needed because inside this class plain Sprite means this helper method.
        sr.sprite = Castrovar.Engine.Sprite.Get(name);
        sr.size = sr.sprite.size;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Puts each text on the Overlay layer at order 4, over the sprites there, which use 0 and 1.
    /// </summary>
    private static TextMesh Text(string text, float x, float y, float size, Color color, bool bold = false)
    {
        var go = new GameObject("Text");
        go.transform.position = new Vector3(x, y, 0);
        var tm = go.AddComponent<TextMesh>();
        tm.text = text;
        tm.fontSize = size;
        tm.color = color;
        tm.bold = bold;
        tm.sortingLayerName = "Overlay";
        tm.sortingOrder = 4;
        return tm;
    }

    private static void Shape(string name, Vector3 pos, Vector2 size, Color color, string layer, int order = 0, ShapeRenderer.Kind kind = ShapeRenderer.Kind.Rectangle)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var s = go.AddComponent<ShapeRenderer>();
        s.shape = kind;
        s.size = size;
        s.color = color;
        s.sortingLayerName = layer;
        s.sortingOrder = order;
    }
}
