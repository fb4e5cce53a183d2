using Engine;
using Game.Controls;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Tutorials;

namespace Game.Scenes;

/// <summary>The level scene's first-time hint: the hand over the stack, until the first press on the play field.</summary>
public static class LevelSceneTutorial
{
    // The fingertip rests a little into the stack's lower cards, in front of them.
    static readonly Vector3 TipOffset = new(0.1f, 0.2f, -0.6f);
    const float SwipeMargin = 0.9f;

    public static HandFtue Build(World world, Transform spawnPoint, InputController input, Canvas canvas, RectTransform counterCaption)
    {
        var tip = spawnPoint.Position + TipOffset;
        var hand = TutorialHand.Build(world, tip);
        var ftue = new GameObject(world, "HandFtue").AddComponent<HandFtue>();
        ftue.ftueObjTransform = hand.Transform;
        var caption = UiObject.CreateLabel("HandCaption", canvas.Transform, HandCaption.Text, 26f, Color.White);
        caption.RaycastTarget = false;
        caption.Bold = true;
        caption.ShadowColor = new Color(0.05f, 0.06f, 0.1f, 0.85f);
        caption.RectTransform.Place(AnchorPreset.Bottom, Vector2.Zero, new Vector2(520, 40));
        caption.AutoSize = true;
        caption.FontSizeMin = 16;
        caption.FontSizeMax = 26;
        // The words name the input in use: a drag for the mouse, the arrows and Enter after keys.
        caption.GameObject.AddComponent<InputHint>().Set(caption, InputHints.FirstMove);
        var place = caption.GameObject.AddComponent<HandCaption>();
        place.canvas = canvas;
        place.stackTop = LevelSceneWorld.StackTop(spawnPoint.Position);
        place.below = counterCaption;
        caption.GameObject.SetActive(false);
        ftue.caption = caption.GameObject;
        ftue.centreX = tip.X;
        // The swipe reaches the outer holders' side of the drag range, never past it.
        ftue.bound = Math.Max(0.5f, input.boundOnXValue - SwipeMargin);
        return ftue;
    }
}
