using Ark.Roost.Audio;
using Ark.Roost.UI.Art;
using Ark.Roost.UI.Layout;
using Engine;
using Game.Boosters;
using Game.Sounds;

namespace Game.Scenes;

/// <summary>
/// The booster bar along the bottom of a level scene: the hammer, shuffle and swap buttons, each a
/// chunky square with its icon (painted in code), a price chip under it and a locked look that
/// shows the unlock level. Prices and unlock levels come from the "BoosterSettings" asset.
/// </summary>
public static class LevelSceneBoosterBar
{
    public const string BarName = "BoosterBar";
    public const float ButtonSize = 112f;
    /// <summary>
    /// Distance between button centres; with buttons 112 wide it leaves 38 between neighbours.
    /// </summary>
    const float Spacing = 150f;
    static readonly Color LockedFace = new(0.3f, 0.33f, 0.42f);
    static readonly Color LockedLip = new(0.2f, 0.22f, 0.3f);
    /// <summary>
    /// The Poor pair colours the face stored as disableButton, while the darker Locked pair belongs
    /// to the locked group.
    /// </summary>
    static readonly Color PoorFace = new(0.52f, 0.55f, 0.62f);
    static readonly Color PoorLip = new(0.36f, 0.38f, 0.45f);

    /// <summary>Builds the bar on <paramref name="canvas"/>; without the settings asset there is no bar (and a warning).</summary>
    public static BoosterButtonBase[] Build(Canvas canvas)
    {
        var world = World.Current;
        var settings = world.Resources.Exists(BoosterSettingsSO.SETTINGSFILEPATH) ? BoosterSettingsSO.Load() : null;
        if (settings == null)
        {
            world.Log.Warning($"No \"{BoosterSettingsSO.SETTINGSFILEPATH}\" asset: the level has no boosters");
            return [];
        }
        // Laid across the bottom of a tall screen or down the right of a wide one by the level's layout.
        var bar = UiKit.Box(BarName, canvas.Transform).Place(AnchorPreset.Bottom, new Vector2(0, ScreenPlan.BarSize.Y / 2), ScreenPlan.BarSize);
        var hammer = Slot<HammerBooster>(bar, "HammerBooster", -Spacing, HammerIcon, UiPalette.Orange, UiPalette.OrangeDark, settings.hammer!, GameSounds.Hammer);
        hammer.hammer = HammerModel();
        var shuffle = Slot<ShuffleBooster>(bar, "ShuffleBooster", 0, ShuffleIcon, UiPalette.Blue, UiPalette.BlueDark, settings.shuffle!, GameSounds.Shuffle);
        var swap = Slot<SwapHolderBooster>(bar, "SwapBooster", Spacing, SwapIcon, UiPalette.Green, UiPalette.GreenDark, settings.swap!, GameSounds.Swap);
        return [hammer, shuffle, swap];
    }

    static T Slot<T>(RectTransform bar, string name, float x, Sprite icon, Color face, Color lip, BoosterPriceData price, string sound)
        where T : BoosterButtonBase, new()
    {
        var root = UiKit.Box(name, bar).Place(AnchorPreset.Center, new Vector2(x, 0), new Vector2(ButtonSize + 16, 140));
        var booster = root.GameObject.AddComponent<T>();
        booster.basePrice = price.price;
        booster.minEnableLevelCount = price.minEnableLevelCount;
        GameSounds.Fill(root.GameObject.AddComponent<AudioPlayHelper>(), GameSounds.Click, sound);
        // Its press sounds its own click, at the press.
        root.GameObject.AddComponent<PlaysOwnClick>();

        // The lip catches the press; the faces sit on it, a little higher.
        var lipImage = UiKit.Rounded("Button", root, Color.White, UiKit.ButtonRadius);
        // The button fills the slot's top and its price chip its bottom, so the slot's rectangle is all it shows.
        lipImage.RectTransform.Place(AnchorPreset.Top, Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        var button = lipImage.GameObject.AddComponent<Button>();
        button.TargetGraphic = lipImage;

        // While the booster waits for its holder: a gold ring round the button, breathing; drawn first, so the price
        // chip stays on top of it.
        var selected = UiKit.Rounded("Selected", lipImage.Transform, UiPalette.Gold, UiKit.ButtonRadius + 9);
        selected.Sprite = UiArt.Outline(UiKit.ButtonRadius + 9, 7);
        selected.RaycastTarget = false;
        selected.RectTransform.Stretch(-9, -9, -9, -9);
        selected.GameObject.AddComponent<PulseScale>().amount = 0.05f;
        selected.GameObject.SetActive(false);
        booster.selectedLook = selected.GameObject;

        var unlocked = UiKit.Box("Unlocked", lipImage.Transform).Stretch();
        booster.unlocked = unlocked.GameObject;
        booster.enableButton = Face("Enable", unlocked, face, lip, icon);
        booster.disableButton = Face("Disable", unlocked, PoorFace, PoorLip, icon);

        var chip = UiKit.Chip("PriceChip", unlocked, new Vector2(ButtonSize + 8, 44));
        chip.RaycastTarget = false;
        chip.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, -28), new Vector2(ButtonSize + 8, 44));
        UiKit.Icon("Coin", chip.Transform, UiArt.Coin, Color.White, 38).RectTransform.Place(AnchorPreset.Left, new Vector2(20, 0), new Vector2(38, 38));
        var priceLabel = UiKit.Text("PriceText", chip.Transform, "", 28, Color.White, shadow: true);
        priceLabel.RectTransform.Stretch(50, 0, 4, 0);
        booster.priceText = priceLabel;

        var lockedRoot = UiKit.Box("Locked", lipImage.Transform).Stretch();
        booster.locked = lockedRoot.GameObject;
        var lockedFace = Face("Face", lockedRoot, LockedFace, LockedLip, UiArt.Lock, iconSize: 46, iconY: 14);
        var lockedLabel = UiKit.Text("LockedText", lockedFace.Transform, "LV1", 30, new Color(1, 1, 1, 0.9f), shadow: true);
        lockedLabel.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, 26), new Vector2(ButtonSize, 36));
        booster.lockedText = lockedLabel;
        lockedRoot.GameObject.SetActive(false);
        return booster;
    }

    /// <summary>
    /// Draws a lip with a raised face and icon on it. It returns the lip's object, the parent of
    /// the rest, so switching that off hides the whole look. Its lip and face ignore presses, which
    /// lets them reach the button underneath.
    /// </summary>
    static GameObject Face(string name, RectTransform parent, Color face, Color lip, Sprite icon, float iconSize = 70, float iconY = 4)
    {
        var lipImage = UiKit.Rounded(name, parent, lip, UiKit.ButtonRadius);
        lipImage.RaycastTarget = false;
        lipImage.RectTransform.Stretch();
        var faceImage = UiKit.Rounded("Face", lipImage.Transform, face, UiKit.ButtonRadius);
        faceImage.RaycastTarget = false;
        // The inset of 8 at the bottom is the strip of lip that stays visible and makes the button
        // look thick.
        faceImage.RectTransform.Stretch(0, 8, 0, 0);
        UiKit.Icon("Icon", faceImage.Transform, icon, Color.White, iconSize).RectTransform.Place(AnchorPreset.Center, new Vector2(0, iconY), new Vector2(iconSize, iconSize));
        return lipImage.GameObject;
    }

    // ---- icons: white shapes on -1..1, y up ----

    static Color Ink(bool inside) => inside ? Color.White : Color.Clear;

    /// <summary>
    /// Distance from a point to the segment a–b. Callers compare it with half a stroke width, which
    /// draws a line with round ends. The two ends must differ, as the squared length is a divisor.
    /// </summary>
    static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        // The clamp keeps the nearest point on the segment. For the upper swap shaft, which ends
        // at x = 0.45, the point (0.5, 0.32) gives t = 1 and a distance of 0.05, so it falls in
        // the round cap.
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    /// <summary>
    /// Turns the point into the box's own axes and compares it with the half sizes hx and hy, edges
    /// included. A positive angle turns the box anticlockwise, as y points up; the mallet's −40
    /// therefore makes its long side slope down to the right.
    /// </summary>
    static bool InRotatedBox(float x, float y, float cx, float cy, float hx, float hy, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        float lx = (x - cx) * c + (y - cy) * s, ly = -(x - cx) * s + (y - cy) * c;
        return MathF.Abs(lx) <= hx && MathF.Abs(ly) <= hy;
    }

    /// <summary>A mallet leaning right: a thick head on a handle.</summary>
    public static Sprite HammerIcon => UiArt.PaintIcon("booster-hammer", (x, y) =>
        Ink(InRotatedBox(x, y, 0.18f, 0.34f, 0.5f, 0.24f, -40f) || Segment(x, y, 0.05f, 0.2f, -0.6f, -0.62f) < 0.11f));

    /// <summary>Two crossing arrows.</summary>
    public static Sprite ShuffleIcon => UiArt.PaintIcon("booster-shuffle", (x, y) =>
    {
        // The second arrow is the first with every y negated, shaft and head alike, so a change to
        // one needs the same change in the other.
        bool a = Segment(x, y, -0.7f, -0.45f, 0.42f, 0.45f) < 0.1f;
        bool b = Segment(x, y, -0.7f, 0.45f, 0.42f, -0.45f) < 0.1f;
        bool headA = Triangle(x, y, 0.75f, 0.6f, 0.28f, 0.7f, 0.52f, 0.22f);
        bool headB = Triangle(x, y, 0.75f, -0.6f, 0.28f, -0.7f, 0.52f, -0.22f);
        return Ink(a || b || headA || headB);
    });

    /// <summary>Two arrows, one over the other, pointing opposite ways.</summary>
    public static Sprite SwapIcon => UiArt.PaintIcon("booster-swap", (x, y) =>
    {
        // The lower arrow is the upper one turned by half a circle, with both x and y negated;
        // edit them together to keep the pair even.
        bool top = Segment(x, y, -0.65f, 0.32f, 0.45f, 0.32f) < 0.1f || Triangle(x, y, 0.8f, 0.32f, 0.38f, 0.62f, 0.38f, 0.02f);
        bool bottom = Segment(x, y, -0.45f, -0.32f, 0.65f, -0.32f) < 0.1f || Triangle(x, y, -0.8f, -0.32f, -0.38f, -0.02f, -0.38f, -0.62f);
        return Ink(top || bottom);
    });

    /// <summary>
    /// A point is inside when it does not lie on opposite sides of two edges, so the corners may be
    /// given in either direction. For the upper swap head, (0.5, 0.32) gives 0.09, 0.072 and 0.09:
    /// no mixed signs, so inside.
    /// </summary>
    static bool Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        static float Side(float px, float py, float ax, float ay, float bx, float by) => (px - bx) * (ay - by) - (ax - bx) * (py - by);
        float d1 = Side(x, y, ax, ay, bx, by), d2 = Side(x, y, bx, by, cx, cy), d3 = Side(x, y, cx, cy, ax, ay);
        // Zero counts as neither sign, so points exactly on an edge are painted.
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    // ---- the hammer and its hit ----

    /// <summary>
    /// The hammer, pivoting at the grip: the handle runs along its local y, the head across the
    /// handle's end with its striking face along local z, so the strike pose lands the face on the hit point.
    /// </summary>
    public static ObjectTemplate HammerModel() => new("Hammer", world =>
    {
        var root = new GameObject(world, "Hammer");
        var handle = new Material("Hammer Handle", new Color(0.62f, 0.42f, 0.24f));
        var head = new Material("Hammer Head", new Color(0.72f, 0.75f, 0.8f));
        var band = new Material("Hammer Band", new Color(0.93f, 0.4f, 0.22f));
        // At the strike pose (90°, −40°, 0°) and scale 0.85, local (0.08, 1.47, 0.77) lands on the hit point.
        Part(root, "Handle", PrimitiveShape.Cylinder, handle, new Vector3(0, 0.75f, 0), new Vector3(0.12f, 1.5f, 0.12f));
        // The striking face lies at z = 0.42 + 0.7 / 2 = 0.77, the value in the strike pose above.
        // Moving or resizing the head shifts the point that lands on the target.
        Part(root, "Head", PrimitiveShape.Box, head, new Vector3(0.08f, 1.47f, 0.42f), new Vector3(0.36f, 0.36f, 0.7f));
        // Slightly wider than the head, 0.38 against 0.36, so the band stands 0.01 proud on each
        // side and its faces do not coincide with the head's.
        Part(root, "Band", PrimitiveShape.Box, band, new Vector3(0.08f, 1.47f, 0.42f), new Vector3(0.38f, 0.38f, 0.16f));
        return root;
    });

    static void Part(GameObject root, string name, PrimitiveShape shape, Material material, Vector3 position, Vector3 scale)
    {
        // Made without a collider, so the hammer adds nothing for physics to hit as it swings.
        var part = Primitive.Create(shape, name, material, withCollider: false);
        part.Transform.SetParent(root.Transform, false);
        // Set after parenting, so position and scale are relative to the hammer's root at the
        // grip.
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
    }

    /// <summary>The burst where the hammer lands: dust and chips flying up and out.</summary>
    public static ObjectTemplate HitParticle() => new(HammerBooster.HitParticleTag, world =>
    {
        var root = new GameObject(world, HammerBooster.HitParticleTag);
        var particles = root.AddComponent<ParticleSystem>();
        particles.Loop = false;
        // Neither looping nor starting by itself: whoever creates the effect has to play it.
        particles.PlayOnAwake = false;
        particles.Duration = 0.5f;
        particles.StartLifetime = new ParticleRange(0.3f, 0.5f);
        particles.StartSpeed = new ParticleRange(2.5f, 5f);
        particles.StartSize = new ParticleRange(0.06f, 0.16f);
        particles.EndSizeMultiplier = 0.1f;
        particles.GravityModifier = 1f;
        particles.Shape = ParticleShape.Cone;
        particles.ShapeAngle = 65f;
        particles.ShapeRadius = 0.2f;
        // Chips already in the air keep their own paths if the effect's object moves.
        particles.SimulationSpace = ParticleSpace.World;
        // All 30 leave at once and live at most 0.5 seconds, so the burst is over within the
        // duration set above.
        particles.SetSingleBurst(30);
        particles.SortingOrder = 3;
        // Unlit and additive, so the dust ignores the scene's lighting and brightens what is
        // behind it.
        particles.SharedMaterial = new Material("Hammer Dust", new Color(1f, 0.92f, 0.75f)) { Lit = false, Additive = true };
        root.AddComponent<LevelSceneEffectReturn>();
        return root;
    });
}
