/*
 * Exercises small visual components: alpha groups, animator controllers, the sprite flip book,
 * billboards and random captions. The scenes are built in code, mostly inside a construction
 * scope, so that references and lists set after AddComponent are in place when the components
 * start. Closing the scope lets them start; the tests then call them directly or step the world
 * and look at the labels, images, animator or log.
 */
using Ark.Roost.UI.Effects;
using Engine;

namespace Roost.Tests.UI.Effects;

public class EffectComponentTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so worlds and their logs are
    /// not shared between tests.
    /// </summary>
    readonly GameWorld _game = new();

    [Fact]
    public void An_alpha_group_scales_each_recorded_alpha_and_leaves_out_itself_and_the_excluded()
    {
        var scope = _game.World.BeginConstruction();
        var root = UiObject.CreateImage("Root", UiObject.CreateCanvas("C").Transform, new Color(1, 1, 1, 1));
        var shadow = UiObject.CreateImage("Shadow", root.Transform, new Color(0, 0, 0, 0.4f));
        var hidden = UiObject.CreateLabel("Hidden", root.Transform, "x");
        hidden.GameObject.SetActive(false);
        var kept = UiObject.CreateImage("Kept", root.Transform, new Color(1, 0, 0, 0.8f));
        var group = root.GameObject.AddComponent<AlphaGroup>();
        group.excludeList.Add(kept);
        scope.Dispose();

        // Alphas are scaled from the recorded ones: the shadow goes from 0.4 to 0.4 × 0.5 = 0.2
        // and the hidden label from 1 to 0.5, although it is inactive. The root carries the group
        // and keeps 1; the excluded image keeps 0.8.
        group.SetAlpha(0.5f);

        Assert.Equal(1f, root.Alpha);
        Assert.Equal(0.2f, shadow.Alpha, 4);
        Assert.Equal(0.5f, hidden.Alpha, 4);
        Assert.Equal(0.8f, kept.Alpha, 4);
        Assert.Equal(new Color(0, 0, 0, 0.2f), shadow.Color);

        // Both end at 0.2 for different reasons. The shadow has left the group and keeps its last
        // alpha, while the added image is scaled from its own 0.8 × 0.25.
        group.Remove(shadow);
        group.Add(kept);
        group.SetAlpha(0.25f);
        Assert.Equal(0.2f, shadow.Alpha, 4);
        Assert.Equal(0.2f, kept.Alpha, 4);
    }

    /// <summary>
    /// The type follows from the name: Attack becomes a trigger, State an integer, and other names,
    /// including Extra, a float.
    /// </summary>
    static Animator AnimatorWith(GameObject go, params string[] names)
    {
        var animator = go.AddComponent<Animator>();
        foreach (var n in names) animator.AddParameter(n, n == "Attack" ? AnimatorParameterType.Trigger : n == "State" ? AnimatorParameterType.Int : AnimatorParameterType.Float);
        return animator;
    }

    [Fact]
    public void An_animator_with_all_six_parameters_is_driven_by_type()
    {
        var scope = _game.World.BeginConstruction();
        var go = new GameObject("Hero");
        var animator = AnimatorWith(go, Enum.GetNames<AnimationType>());
        var test = go.AddComponent<TestAnimation>();
        scope.Dispose();
        // The test sets no parameter itself, so the trigger and the speed of 1.5 read below were
        // set by TestAnimation.
        _game.Step();

        Assert.Equal(6, test.hashDictionary.Count);
        Assert.True(animator.GetTrigger(Animator.StringToHash("Attack")));
        Assert.Equal(1.5f, animator.GetFloat(Animator.StringToHash("Speed")));
        Assert.DoesNotContain(_game.Logged, m => m.Type != LogType.Log);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void An_animator_with_another_parameter_count_leaves_every_type_unmapped(int count)
    {
        var scope = _game.World.BeginConstruction();
        var go = new GameObject("Hero");
        // Taking 5 drops the last enum name; taking 7 keeps all six and adds Extra. Either way the
        // count differs from the enum's.
        var names = Enum.GetNames<AnimationType>().Concat(["Extra"]).Take(count).ToArray();
        var animator = AnimatorWith(go, names);
        var controller = go.AddComponent<AnimationController>();
        scope.Dispose();

        // Setting an unmapped type must not throw, and the animator's Speed must stay at 0.
        controller.SetFloat(AnimationType.Speed, 2f);

        Assert.Empty(controller.hashDictionary);
        Assert.Contains(_game.Logged, m => m.Type == LogType.Error && m.Text == "Animator parameter count is not equal to enum");
        Assert.Equal(0f, animator.GetFloat(Animator.StringToHash("Speed")));
    }

    [Fact]
    public void Without_an_animator_the_controller_logs_and_ignores_sets()
    {
        var controller = new GameObject("Hero").AddComponent<AnimationController>();
        controller.SetTrigger(AnimationType.Jump);
        Assert.Contains(_game.Logged, m => m.Type == LogType.Error && m.Text == "Animator is null");
    }

    [Fact]
    public void The_flip_book_shows_each_sprite_then_the_base_for_its_pause_and_repeats()
    {
        var texture = new Texture("t", 4, 4);
        Sprite S(string n) => new(n, texture, new Rect(0, 0, 4, 4));
        var scope = _game.World.BeginConstruction();
        var image = UiObject.CreateImage("Flip", UiObject.CreateCanvas("C").Transform);
        var flip = image.GameObject.AddComponent<SpriteAnimation>();
        flip.Sprites = [S("a"), S("b")];
        flip.baseSprite = S("base");
        flip.animSpeed = 0.1f;
        flip.loopDelay = 0.2f;
        scope.Dispose();

        var seen = new List<string>();
        // One round lasts 2 × 0.1 + 0.2 = 0.4 seconds, so two rounds take 0.8 seconds, or 48
        // frames at 60 a second. The name is read before each step, so the first sprite must show
        // before any frame has run.
        for (int f = 0; f < 48; f++)
        {
            var name = image.Sprite!.Name;
            // Only changes are recorded, so the list shows the order of the sprites and not how
            // long each one stayed.
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
            _game.Step();
        }

        Assert.Equal(["a", "b", "base", "a", "b", "base"], seen);
    }

    [Fact]
    public void A_billboard_faces_along_the_main_camera_and_without_one_says_so()
    {
        // This has to come before the camera is made, as the missing-camera error is what it looks
        // for.
        var lonely = new GameObject("Lonely").AddComponent<BillboardUI>();
        Assert.Null(lonely.camTransform);
        Assert.Contains(_game.Logged, m => m.Type == LogType.Error && m.Text == "Main Camera is empty!");

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Rotation = Quat.Euler(20, 30, 0);
        _game.Step();
        var canvas = UiObject.CreateCanvas("Panel");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var board = canvas.GameObject.AddComponent<BillboardUI>();
        _game.Step(2);

        Assert.Same(cam.GetComponent<Camera>(), canvas.WorldCamera);
        // A small distance is allowed because the rotations go through floating-point arithmetic.
        Assert.True(Vector3.Distance(cam.Transform.Forward, board.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void A_caption_comes_from_its_list_and_leaves_the_rules_stream_alone()
    {
        var captions = new ConditionTextList { conditionTextList = ["Nice!", "Great!", "Superb!"] };
        // The expected draw comes from a separate source with the same seed. Drawing from the
        // world's own stream here would move it and spoil the comparison at the end.
        int before = new RandomSource(RandomStreams.SeedOf(_game.World.Seed, RandomStream.Rules)).Range(0, 1000);
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            var scope = _game.World.BeginConstruction();
            var label = UiObject.CreateLabel("Caption", UiObject.CreateCanvas("C").Transform, "");
            var picker = label.GameObject.AddComponent<ConditionTextInitializer>();
            picker.text = label;
            picker.conditionTextListData = captions;
            // The caption is chosen as the scope closes, after the label and the list have been
            // assigned.
            scope.Dispose();
            seen.Add(label.Text);
        }

        Assert.Subset(captions.conditionTextList.ToHashSet(), seen);
        // With three captions and 40 picks, seeing just one would mean that the choice is not
        // random.
        Assert.True(seen.Count > 1);
        Assert.Equal(before, _game.World.RulesRandom.Range(0, 1000)); // the rules stream has not moved
    }
}
