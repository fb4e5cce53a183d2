/*
 * Checks which cards the spawner deals, in what order, and how a new stack appears before input
 * opens. Generate drives the real spawner in a PuzzleScene by reading the stack that is up,
 * destroying it and asking for the next one. AssertRandomStack holds the rules shared by the
 * random stacks, while scripted stacks are compared card by card with their lists.
 */
using Engine;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.Level;

namespace Game.Tests.Puzzle;

public class StackGenerationTests
{
    // Generates stacks one after another through the spawner, as the level does after each pass.
    static List<List<ColorType>> Generate(PuzzleScene s, int count)
    {
        var stacks = new List<List<ColorType>>();
        for (int i = 0; i < count; i++)
        {
            var stack = s.Stack!;
            // The colours are copied into a list of their own before the stack is destroyed.
            stacks.Add(stack.CardStackCardSpawnerHandler.CardsInStack.Select(c => c.cardColorType).ToList());
            GameObject.Destroy(stack.GameObject);
            // The spawner does nothing while a stack is up, so the destroyed one needs a frame to
            // go first.
            s.Step();
            s.Puzzle.References.StackSpawner!.SpawnCardStack();
        }
        return stacks;
    }

    static void AssertRandomStack(List<ColorType> stack)
    {
        Assert.InRange(stack.Count, 3, 9);
        Assert.True(stack.Distinct().Count() <= 3, $"more than three colours: {string.Join(",", stack)}");
        // The sort is stable, so the lists are equal only when the colour numbers never fall from
        // bottom to top.
        Assert.Equal(stack.OrderBy(c => (int)c), stack); // one band per colour, lowest number at the bottom
    }

    [Fact]
    public void Random_stacks_use_only_unlocked_colours_in_sorted_bands()
    {
        var colors = new[] { new LevelColorsData(ColorType.Blue, 0), new LevelColorsData(ColorType.Red, 0), new LevelColorsData(ColorType.Green, 20) };
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "" }, colors: colors));

        var locked = Generate(s, 150);
        s.Puzzle.Puzzle.AdjustMatchValue(20);
        // The first stack read here was dealt at the end of the locked run, before the match value
        // reached 20, so green can only come after it.
        var unlocked = Generate(s, 150);

        foreach (var stack in locked.Concat(unlocked)) AssertRandomStack(stack);
        Assert.Equal(new[] { ColorType.Blue, ColorType.Red }, locked.SelectMany(c => c).Distinct().OrderBy(c => c));
        Assert.Contains(unlocked, stack => stack.Contains(ColorType.Green));
    }

    [Fact]
    public void Without_a_colour_list_every_colour_may_appear_but_at_most_three_in_a_stack()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "" }, colors: Array.Empty<LevelColorsData>()));

        var stacks = Generate(s, 300);

        foreach (var stack in stacks) AssertRandomStack(stack);
        Assert.Equal(Enum.GetValues<ColorType>(), stacks.SelectMany(c => c).Distinct().OrderBy(c => c));
        // Range(3, 7) is the sizes 3 to 9: each must turn up at least once in the 300 stacks.
        Assert.Equal(Enumerable.Range(3, 7), stacks.Select(c => c.Count).Distinct().OrderBy(n => n));
    }

    [Fact]
    public void Scripted_stacks_come_first_exactly_as_listed_then_random_ones()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "" }, stacks: new[] { "RBR", "YYGB" }, colors: new[] { new LevelColorsData(ColorType.Purple, 0) }));

        var stacks = Generate(s, 3);

        // Red, blue, red is neither sorted nor in the level's colour list, so this shows that a
        // scripted stack bypasses both rules.
        Assert.Equal(PuzzleScene.Colors("RBR"), stacks[0]);
        Assert.Equal(PuzzleScene.Colors("YYGB"), stacks[1]);
        Assert.All(stacks[2], c => Assert.Equal(ColorType.Purple, c));
    }

    [Fact]
    public void The_same_seed_deals_the_same_stacks()
    {
        List<List<ColorType>> Deal() => Generate(new PuzzleScene(PuzzleScene.Level(new[] { "" }, colors: Array.Empty<LevelColorsData>())), 20);

        // Each call builds its own scene, so the second deal cannot carry on from the random state
        // of the first.
        Assert.Equal(Deal(), Deal());
    }

    [Fact]
    public void A_scripted_stack_without_cards_appears_at_once_and_its_drop_still_runs_a_pass()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "R", "B" }, stacks: new[] { "" }));
        Assert.True(s.Puzzle.Input.isInputEnable); // no cards to pop in
        s.Ready();

        s.DropOn(1);

        Assert.Equal(1, s.Passes);
        Assert.Equal(new[] { "R", "B" }, s.Holders.Select(h => PuzzleScene.Letters(h.CardsInHolder)));
        Assert.NotEmpty(s.Stack!.CardStackCardSpawnerHandler.CardsInStack); // the next, random stack
    }

    [Fact]
    public void A_new_stack_pops_in_three_frames_a_card_and_then_opens_input()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "" }, stacks: new[] { "BBRRR" }));
        int opened = -1, frame = 0;
        // The handler reads frame when the event fires, so opened holds the number of the step
        // then running; -1 means not yet.
        CardStackAnimationHandler.OnSpawnAnimComplete += () => opened = frame;

        s.Puzzle.References.StackSpawner!.SpawnCardStack(); // a stack is up: nothing happens
        // The only scripted stack goes here, so the one timed below is random and its size is read
        // from the cards.
        GameObject.Destroy(s.Stack!.GameObject);
        s.Step();
        s.Puzzle.References.StackSpawner!.SpawnCardStack();
        var cards = s.Stack!.CardStackCardSpawnerHandler.CardsInStack;
        Assert.All(cards, c => Assert.Equal(Vector3.Zero, c.Transform.LocalScale));
        for (frame = 1; frame <= 20 && opened < 0; frame++) s.Step();

        // A stack of five cards, for example, opens input on frame 15.
        Assert.Equal(3 * cards.Count, opened);
        // The last cards may still be growing when input opens, so they get ten more frames to
        // reach full size.
        s.Step(10);
        Assert.All(cards, c => Assert.Equal(Vector3.One, c.Transform.LocalScale));
        Assert.Equal(cards.Select((_, i) => 0.1f * i), cards.Select(c => c.Transform.LocalPosition.Y), FloatEq);
    }

    /// <summary>
    /// Nearly equal floats must not differ in hash, hence the constant 0.
    /// </summary>
    static readonly IEqualityComparer<float> FloatEq = EqualityComparer<float>.Create((a, b) => MathF.Abs(a - b) < 1e-4f, _ => 0);
}
