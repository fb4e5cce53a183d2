/*
 * Checks which element a UI raycast returns at a point, and whether the pointer counts as over the
 * interface. Each test case builds its own Scene, whose constructor lays out two canvases around
 * the screen centre and steps a frame. The test then makes the change named by its inline data and
 * asks without stepping a frame after it, so the answer must reflect the change at once. Hits are
 * compared by name, with an empty string for no hit.
 */
namespace Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Two canvases over the screen centre: "Back" (order 0) with a full panel and two overlapping
    /// cards, "Front" (order 1) with a small badge.
    /// </summary>
    sealed class Scene
    {
        public readonly UiTestWorld T = new(1000, 1000);
        public readonly Canvas Back, Front;
        public readonly Image Panel, Card, Overlay, Badge;
        /// <summary>
        /// Half of the 1000 by 1000 given to the test world. Card, Overlay and Badge are centred
        /// here, so before any change a raycast at this point meets the whole pile.
        /// </summary>
        public static readonly Vector2 Centre = new(500, 500);

        public Scene()
        {
            Back = UiObject.CreateCanvas("Back", 0);
            Front = UiObject.CreateCanvas("Front", 1);
            Panel = UiObject.CreateImage("Panel", Back.Transform);
            Panel.GameObject.GetRectTransform().Stretch();
            // Card and Overlay are children of Panel, so a group, a move or a new sibling order on
            // the panel's side reaches them too. Card spans 350 to 650 on both axes.
            Card = UiObject.CreateImage("Card", Panel.Transform);
            Card.GameObject.GetRectTransform().Center(new Vector2(300, 300));
            // Created after Card, so it is the later sibling and wins where they overlap. It spans
            // 400 to 600.
            Overlay = UiObject.CreateImage("Overlay", Panel.Transform);
            Overlay.GameObject.GetRectTransform().Center(new Vector2(200, 200));
            // Spans 450 to 550 and beats everything on Back, because its canvas has the higher
            // order.
            Badge = UiObject.CreateImage("Badge", Front.Transform);
            Badge.GameObject.GetRectTransform().Center(new Vector2(100, 100));
            T.Step();
        }
    }

    /// <summary>
    /// The first value picks a case of the switch by its exact text. The empty one matches no case
    /// and tests the unchanged scene, so a new row needs a case spelled the same way.
    /// </summary>
    [Theory]
    [InlineData("", "Badge")]
    [InlineData("front canvas disabled", "Overlay")]
    [InlineData("front sorted below", "Overlay")]
    [InlineData("badge not a raycast target", "Overlay")]
    [InlineData("badge component disabled", "Overlay")]
    [InlineData("badge inactive", "Overlay")]
    [InlineData("badge group lets rays through", "Overlay")]
    [InlineData("overlay moved before card", "Card")]
    [InlineData("overlay group lets rays through", "Card")]
    [InlineData("panel group lets rays through", "")]
    [InlineData("inner group blocks again though parent does not", "Overlay")]
    [InlineData("cards inactive", "Panel")]
    [InlineData("both canvases disabled", "")]
    [InlineData("badge scaled to zero", "Overlay")]
    [InlineData("nested canvas on overlay disabled", "Card")]
    [InlineData("nested canvas on card sorted above front", "Card")]
    [InlineData("badge destroyed now", "Overlay")]
    [InlineData("card moved onto the front canvas", "Card")]
    [InlineData("panel moved off the centre after a hit inside it", "")]
    [InlineData("card under a plain holder, the holder made inactive", "Overlay")]
    [InlineData("card under a plain holder, the holder moved before the overlay", "Overlay")]
    public void Topmost_hit_at_the_centre(string change, string expected)
    {
        var s = new Scene();
        // Asked once before the change too, so a hit remembered from then would show.
        s.T.Ui.Raycast(Scene.Centre);
        // Takes Badge out of the way. Cases about the elements on Back call it first, since
        // otherwise Badge would be the answer whatever happened below.
        var frontOff = () => s.Front.Enabled = false;
        // The card moved from the panel under an object with a plain transform, last of the panel's
        // children, so that it is on top (the front canvas off); asked again once it is there.
        GameObject Held()
        {
            frontOff();
            var holder = new GameObject(s.T.World, "Holder");
            holder.Transform.SetParent(s.Panel.Transform, false);
            s.Card.Transform.SetParent(holder.Transform, false);
            s.T.Step();
            // This hit proves that Card is on top under the holder, so a different answer
            // afterwards can come only from what the caller does to the holder.
            Assert.Equal("Card", s.T.Ui.Raycast(Scene.Centre)?.Name);
            return holder;
        }
        switch (change)
        {
            case "front canvas disabled": frontOff(); break;
            // Below Back's order of 0, so the whole of Back now comes before Badge.
            case "front sorted below": s.Front.SortingOrder = -1; break;
            case "badge not a raycast target": s.Badge.RaycastTarget = false; break;
            case "badge component disabled": s.Badge.Enabled = false; break;
            case "badge inactive": s.Badge.GameObject.SetActive(false); break;
            case "badge group lets rays through": s.Badge.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "overlay moved before card":
                frontOff();
                // Index 0 puts Overlay ahead of Card, which leaves Card as the last sibling and so
                // on top.
                s.Overlay.Transform.SetSiblingIndex(0);
                break;
            case "overlay group lets rays through":
                frontOff();
                s.Overlay.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "panel group lets rays through":
                frontOff();
                // The panel's group also governs both cards beneath it, so with Front off nothing
                // is left to hit.
                s.Panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "inner group blocks again though parent does not":
                frontOff();
                s.Panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                // Overlay's own group stops the panel's setting from reaching it, while Card and
                // Panel still let rays through.
                s.Overlay.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
            case "cards inactive":
                frontOff();
                s.Card.GameObject.SetActive(false);
                s.Overlay.GameObject.SetActive(false);
                break;
            case "both canvases disabled":
                frontOff();
                s.Back.Enabled = false;
                break;
            case "badge scaled to zero": s.Badge.Transform.LocalScale = Vector3.Zero; break;
            case "nested canvas on overlay disabled":
                frontOff();
                s.Overlay.GameObject.AddComponent<Canvas>().Enabled = false;
                break;
            // Front stays enabled here, because the point is that order 2 beats its order 1.
            case "nested canvas on card sorted above front":
                var own = s.Card.GameObject.AddComponent<Canvas>();
                own.OverrideSorting = true;
                own.SortingOrder = 2;
                break;
            case "badge destroyed now": s.T.World.DestroyImmediate(s.Badge.GameObject); break;
            // Card becomes the last child of Front, after Badge, and so covers it.
            case "card moved onto the front canvas": s.Card.Transform.SetParent(s.Front.Transform, false); break;
            case "panel moved off the centre after a hit inside it":
                frontOff();
                Assert.Equal("Overlay", s.T.Ui.Raycast(Scene.Centre)?.Name);
                // The cards move with the panel, and 3000 is far beyond the 1000 wide screen, so
                // nothing remains at the centre.
                s.Panel.Transform.LocalPosition += new Vector3(3000, 0, 0);
                break;
            case "card under a plain holder, the holder made inactive": Held().SetActive(false); break;
            case "card under a plain holder, the holder moved before the overlay": Held().Transform.SetSiblingIndex(0); break;
        }

        Assert.Equal(expected, s.T.Ui.Raycast(Scene.Centre)?.Name ?? "");
    }

    [Theory]
    [InlineData(545f, 545f, "Overlay")] // inside the badge's box corner, but a 45° badge does not reach it
    [InlineData(500f, 568f, "Badge")]   // beyond the unrotated half-size, inside the rotated diamond
    public void Rotated_elements_are_hit_by_their_turned_shape(float x, float y, string expected)
    {
        var s = new Scene();
        // The turned badge reaches 50 × √2, about 70.7, along each axis, so 68 above the centre is
        // inside. The point 45 right and 45 up lies about 63.6 along the diagonal, past the
        // half-size of 50, and falls through to Overlay.
        s.Badge.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        Assert.Equal(expected, s.T.Ui.Raycast(new Vector2(x, y))?.Name);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("badge not a raycast target", true)] // the cards below still count
    [InlineData("all not raycast targets", false)]
    [InlineData("canvases disabled", false)]
    [InlineData("pointer off every element", false)]
    public void Pointer_over_interface_is_asked_at_the_current_pointer(string change, bool expected)
    {
        var s = new Scene();
        var at = Scene.Centre;
        switch (change)
        {
            case "badge not a raycast target": s.Badge.RaycastTarget = false; break;
            case "all not raycast targets":
                // Panel has to be in the list, as it fills its canvas and would still count under
                // the pointer.
                foreach (var g in new[] { s.Badge, s.Card, s.Overlay, s.Panel }) g.RaycastTarget = false;
                break;
            case "canvases disabled":
                s.Back.Enabled = false;
                s.Front.Enabled = false;
                break;
            case "pointer off every element":
                // The cards stay centred on the shrunken panel, and the largest, Card, begins at
                // 350, so (50, 50) misses them all.
                s.Panel.GameObject.GetRectTransform().Center(new Vector2(10, 10));
                at = new Vector2(50, 50);
                break;
        }
        s.T.Move(at);
        // Asked in the same frame as the change, not from a cached hit.
        Assert.Equal(expected, s.T.Ui.IsPointerOverInterface);
    }
}
