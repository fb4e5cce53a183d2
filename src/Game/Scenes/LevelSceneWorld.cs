using Ark.Roost.Audio;
using Ark.Roost.CameraControl;
using Ark.Roost.DebugSystems;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay;
using Game.Puzzle.Level;
using Game.Sounds;

namespace Game.Scenes;

/// <summary>The 3D part of a level scene: camera, light, the holder row and the dashed line.</summary>
public static class LevelSceneWorld
{
    public static readonly Color Background = new(0.15f, 0.19f, 0.27f);
    static readonly Color BaseColor = new(0.32f, 0.36f, 0.45f);
    // A cool glow rather than grey, so it reads as "drops here" against the dark field.
    static readonly Color HighlightColor = new(0.55f, 0.78f, 1f, 0.2f);
    static readonly Color LineColor = new(0.93f, 0.93f, 0.9f);
    // A warm red wash behind a pile one stack from the line; it pulses with the line.
    static readonly Color DangerColor = new(1f, 0.3f, 0.22f, 0.32f);
    static readonly Color LineRed = new(0.9f, 0.16f, 0.12f);
    const float DashLength = 0.24f, DashGap = 0.14f, LineHalfWidth = 3.2f;
    /// <summary>The line is drawn a little in front of the piles.</summary>
    const float LineZ = -0.45f;

    public static LevelSceneCamera Camera(World world, LevelLayout layout)
    {
        var go = new GameObject(world, "Main Camera") { Tag = Engine.Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        camera.Near = 0.1f;
        camera.Far = 200f;
        go.AddComponent<CameraBrain>().DefaultBlend = CameraBlend.Cut;

        // The view comes from the virtual camera tagged "Main"; the fit places it, the brain follows it.
        var rig = new GameObject(world, "Main Virtual Camera") { Tag = LevelCamera.VirtualCameraTag };
        var virtualCamera = rig.AddComponent<VirtualCamera>();
        rig.AddComponent<CameraNoise>();
        rig.AddComponent<CameraShake>();
        var manager = rig.AddComponent<CameraManager>();
        manager.cameraBrain = go.GetComponent<CameraBrain>();
        manager.virtualCameras.Add(new VirtualCameraData(LevelCamera.VirtualCameraTag, virtualCamera));

        // The debug panel's link to the scene's view, on debug builds only.
        if (QaTools.Enabled)
            new GameObject(world, nameof(DebugPanelController)).AddComponent<DebugPanelController>().virtualCamera = virtualCamera;

        var fit = go.AddComponent<LevelSceneCamera>();
        fit.virtualCamera = virtualCamera;
        (fit.contentMin, fit.contentMax) = ContentBounds(layout);

        var light = new GameObject(world, "Directional Light").AddComponent<Light>();
        light.Transform.Rotation = Quat.Euler(45, -30, 0);
        light.Intensity = 1.1f;
        return fit;
    }

    /// <summary>What must stay on screen: the row, piles up to the line, the line, and the stack wherever it can be dragged.</summary>
    public static (Vector3 Min, Vector3 Max) ContentBounds(LevelLayout layout)
    {
        float half = LevelSceneTemplates.CardSize.X / 2 + 0.1f;
        float minX = -MathF.Max(LevelLayout.DragBoundX + half, LineHalfWidth), maxX = -minX;
        foreach (var h in layout.holders)
        {
            minX = MathF.Min(minX, h.x - 0.6f);
            maxX = MathF.Max(maxX, h.x + 0.6f);
        }
        var spawn = layout.spawnPoint?.ToVector3() ?? new Vector3(0, layout.dashedLineHeight + 0.8f, -1);
        float top = MathF.Max(StackTop(spawn).Y, layout.dashedLineHeight + 0.2f);
        return (new Vector3(minX, -0.25f, MathF.Min(spawn.Z, -1f) - 0.35f), new Vector3(maxX, top, 0.5f));
    }

    /// <summary>The highest point a dealt stack's cards reach above its spawn point.</summary>
    public static Vector3 StackTop(Vector3 spawn) => spawn + new Vector3(0, 0.1f * (CoreGameValues.MaxSpawnCardValue - 1) + 0.1f, 0);

    public static DashedLine Line(World world, float height)
    {
        var baseMat = new Material("Dashed Line", LineColor) { Lit = false };
        var redMat = new Material("Dashed Line Red", LineRed) { Lit = false };
        var root = new GameObject(world, "DashedLine");
        root.Transform.Position = new Vector3(0, height, LineZ);
        var line = root.AddComponent<DashedLine>();
        line.baseMat = baseMat;
        line.redMat = redMat;
        for (float x = -LineHalfWidth + DashLength / 2; x <= LineHalfWidth; x += DashLength + DashGap)
        {
            var dash = Primitive.Create(PrimitiveShape.Box, "Dash", baseMat, withCollider: false);
            dash.Transform.SetParent(root.Transform, false);
            dash.Transform.LocalPosition = new Vector3(x, 0, 0);
            dash.Transform.LocalScale = new Vector3(DashLength, 0.035f, 0.035f);
            var renderer = dash.GetComponent<MeshRenderer>()!;
            if (line.meshRenderer == null) line.meshRenderer = renderer;
            else line.dashRenderers.Add(renderer);
        }
        return line;
    }

    /// <summary>
    /// A holder: a base under the pile, a pile collider two levels down (the boosters' rays find
    /// the holder as the collider's parent's parent) and a translucent highlight column.
    /// </summary>
    public static CardHolder Holder(World world, HolderLayout layout, ObjectTemplate card, Material baseMat, Material highlightMat, Material? dangerMat = null)
    {
        var root = new GameObject(world, "CardHolder " + layout.holderOrderID);
        root.Transform.Position = new Vector3(layout.x, 0, 0);

        var model = new GameObject(world, "Model");
        model.Transform.SetParent(root.Transform, false);
        var slab = Primitive.Create(PrimitiveShape.Box, "Base", baseMat, withCollider: false);
        slab.Transform.SetParent(model.Transform, false);
        slab.Transform.LocalPosition = new Vector3(0, -0.11f, 0);
        slab.Transform.LocalScale = new Vector3(0.9f, 0.12f, 0.8f);
        var colliderObject = new GameObject(world, "Collider");
        colliderObject.Transform.SetParent(model.Transform, false);
        colliderObject.AddComponent<BoxCollider>().Size = new Vector3(1, 0, 1);
        // What a booster's tap finds: the base and the whole pile, whatever the pile collider says.
        var tapTarget = new GameObject(world, "TapTarget");
        tapTarget.Transform.SetParent(model.Transform, false);
        tapTarget.AddComponent<BoxCollider>();

        // A unit column standing on the holder; its height is set to reach the line when the holder starts.
        var highlight = new GameObject(world, "Highlight");
        highlight.Transform.SetParent(root.Transform, false);
        var column = Primitive.Create(PrimitiveShape.Quad, "Column", highlightMat, withCollider: false);
        column.Transform.SetParent(highlight.Transform, false);
        column.Transform.LocalPosition = new Vector3(0, 0.5f, 0.42f);
        column.Transform.LocalScale = new Vector3(0.95f, 1, 1);
        highlight.SetActive(false);

        // The loss warning's column: the same shape behind the pile, in red.
        GameObject? danger = null;
        if (dangerMat != null)
        {
            danger = new GameObject(world, "Danger");
            danger.Transform.SetParent(root.Transform, false);
            var glow = Primitive.Create(PrimitiveShape.Quad, "Column", dangerMat, withCollider: false);
            glow.Transform.SetParent(danger.Transform, false);
            // Wider than the pile and a little taller than the line, so it glows round a pile that already reaches up to it.
            glow.Transform.LocalPosition = new Vector3(0, 0.5f, 0.44f);
            glow.Transform.LocalScale = new Vector3(1.35f, 1, 1);
            danger.SetActive(false);
        }

        var holder = root.AddComponent<CardHolder>();
        holder.danger = danger;
        holder.holderOrderID = layout.holderOrderID;
        holder.manuelDesignedCardColors = new List<ColorType>(layout.manuelDesignedCardColors);
        holder.card = card;
        holder.highlight = highlight;
        holder.CardMatchHandler = root.AddComponent<CardMatchHandler>();
        holder.AudioPlayHelper = root.AddComponent<AudioPlayHelper>();
        GameSounds.Fill(holder.AudioPlayHelper, GameSounds.Collect, GameSounds.Swap);
        return holder;
    }

    public static Material HolderBase() => new("Holder Base", BaseColor);
    public static Material Highlight() => new("Holder Highlight", HighlightColor) { Lit = false };
    public static Material Danger() => new("Holder Danger", DangerColor) { Lit = false };
}
