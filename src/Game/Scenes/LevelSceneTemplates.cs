using Ark.Roost.Audio;
using Ark.Roost.UI.Effects;
using Engine;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.GamePlay.Cards;
using Game.Sounds;

namespace Game.Scenes;

/// <summary>The object templates of a level scene: the card, the card stack and the two pooled blast effects.</summary>
public static class LevelSceneTemplates
{
    /// <summary>A card is a thin slab, so cards 0.1 apart show as stripes.</summary>
    public static readonly Vector3 CardSize = new(0.85f, 0.08f, 0.6f);
    /// <summary>World size of a blast's floating sprite.</summary>
    const float FloatingSpriteSize = 0.55f;
    static readonly Color EdgeShade = new(0, 0, 0, 0.32f);

    public static ObjectTemplate Card(List<ColorData> colors)
    {
        var edgeMaterial = new Material("Card Edge", EdgeShade) { Lit = false };
        return new("Card", world =>
        {
            var root = new GameObject(world, "Card");
            var model = Primitive.Create(PrimitiveShape.Box, "Model", colors[0].material, withCollider: false);
            model.Transform.SetParent(root.Transform, false);
            model.Transform.LocalScale = CardSize;

            // The marks sit just in front of the face the camera sees; a shaded lower edge parts each card from the next.
            float front = -CardSize.Z / 2 - 0.002f;
            var mark = new GameObject(world, "Mark");
            mark.Transform.SetParent(root.Transform, false);
            mark.Transform.LocalPosition = new Vector3(0, 0.004f, front);
            mark.Transform.LocalScale = new Vector3(0.9f);
            var markRenderer = mark.AddComponent<SpriteRenderer>();
            markRenderer.SortingOrder = 1;
            var edge = Primitive.Create(PrimitiveShape.Quad, "Edge", edgeMaterial, withCollider: false);
            edge.Transform.SetParent(root.Transform, false);
            edge.Transform.LocalPosition = new Vector3(0, -CardSize.Y / 2 + 0.008f, front - 0.001f);
            edge.Transform.LocalScale = new Vector3(CardSize.X, 0.016f, 1);

            var look = root.AddComponent<MaterialAndColorChangeHelper>();
            look.renderer = model.GetComponent<MeshRenderer>()!;
            look.markRenderer = markRenderer;
            look.colorDataList = colors;
            var card = root.AddComponent<Card>();
            card.materialAndColorChangeHandler = look;
            card.CardAnimationHandler = root.AddComponent<CardAnimationHandler>();
            GameSounds.Fill(root.AddComponent<AudioPlayHelper>(), GameSounds.CardSettle, GameSounds.CardTransition);
            return root;
        });
    }

    public static ObjectTemplate Stack(ObjectTemplate card) => new("CardStack", world =>
    {
        var root = new GameObject(world, "CardStack");
        var stack = root.AddComponent<CardStack>();
        var spawner = root.AddComponent<CardStackCardSpawnerHandler>();
        spawner.card = card;
        spawner.yOffsetBetweenCards = 0.1f;
        stack.CardStackCardSpawnerHandler = spawner;
        stack.CardStackAnimationHandler = root.AddComponent<CardStackAnimationHandler>();
        stack.CardStackInputHandler = root.AddComponent<CardStackInputHandler>();
        // Something a booster's tap can land on without taking it for empty space.
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(CardSize.X, 1f, CardSize.Z);
        body.Center = new Vector3(0, 0.45f, 0);
        return root;
    });

    /// <summary>The colour's sprite that floats up from a blast, with a trail.</summary>
    public static ObjectTemplate FloatingSprite() => new("CardSpriteFloating", world =>
    {
        var root = new GameObject(world, "CardSpriteFloating");
        var sprite = new GameObject(world, "Sprite");
        sprite.Transform.SetParent(root.Transform, false);
        sprite.Transform.LocalScale = new Vector3(FloatingSpriteSize);
        sprite.AddComponent<SpriteRenderer>().SortingOrder = 5;

        var trailObject = new GameObject(world, "Trail");
        trailObject.Transform.SetParent(root.Transform, false);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        trail.StartWidth = 0.3f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.05f;
        trail.SortingOrder = 4;
        trail.SharedMaterial = new Material("Trail", Color.White) { Lit = false };
        // Made with the level, not at the first blast: the trail's own tintable material and room
        // for the points of a whole flight.
        _ = trail.Material;
        trail.Reserve(64);
        return root;
    });

    /// <summary>A short burst of sparks, tinted by whoever plays it.</summary>
    public static ObjectTemplate BlastParticle() => new("CardBlast", world =>
    {
        var root = new GameObject(world, "CardBlast");
        var particles = root.AddComponent<ParticleSystem>();
        particles.Loop = false;
        particles.PlayOnAwake = false;
        particles.Duration = 0.6f;
        particles.StartLifetime = new ParticleRange(0.35f, 0.6f);
        particles.StartSpeed = new ParticleRange(2f, 4.5f);
        particles.StartSize = new ParticleRange(0.08f, 0.18f);
        particles.EndSizeMultiplier = 0.2f;
        particles.GravityModifier = 0.6f;
        particles.Shape = ParticleShape.Cone;
        particles.ShapeAngle = 40f;
        particles.ShapeRadius = 0.3f;
        particles.SimulationSpace = ParticleSpace.World;
        int sparks = LookCounts.Of(world).SparksPerBlast;
        particles.SetSingleBurst(sparks);
        particles.Reserve(sparks); // room for the burst now, not at its first play
        particles.SortingOrder = 3;
        particles.SharedMaterial = new Material("Spark", Color.White) { Lit = false, Additive = true };
        root.AddComponent<LevelSceneEffectReturn>();
        return root;
    });
}

/// <summary>Switches a pooled burst off once it has finished, so its pool can lend it again.</summary>
public sealed class LevelSceneEffectReturn : Component
{
    ParticleSystem? _particles;
    bool _played;

    protected override void Awake() => _particles = GetComponent<ParticleSystem>();

    protected override void LateUpdate()
    {
        if (_particles == null) return;
        if (_particles.IsPlaying) _played = true;
        else if (_played && _particles.IsStopped)
        {
            _played = false;
            GameObject.SetActive(false);
        }
    }
}
