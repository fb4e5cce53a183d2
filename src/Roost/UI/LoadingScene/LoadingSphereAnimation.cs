using Engine;

namespace Ark.Roost.UI.LoadingScene;

/// <summary>
/// A row of dots, the object's children: the first slides to the far end while the others hop
/// one place back in turn, then all return the same way; a dot's colour follows its place in the row.
/// </summary>
public class LoadingSphereAnimation : Component
{
    public const float JumpHeight = 100f;

    public RectTransform[] rectTransforms = [];
    public Image?[] rectTransformImages = [];
    public Vector2[] rectTransformStartPos = [];
    public float speed = 5f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public float maxDistance;

    float _time = -1;

    protected override void Awake()
    {
        int n = Transform.ChildCount;
        rectTransforms = new RectTransform[n];
        rectTransformImages = new Image?[n];
        rectTransformStartPos = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            rectTransforms[i] = child.GetRectTransform();
            rectTransformImages[i] = child.GetComponent<Image>();
            rectTransformStartPos[i] = rectTransforms[i].AnchoredPosition;
        }
        maxDistance = n > 1 ? rectTransformStartPos[n - 1].X - rectTransformStartPos[0].X : 0;
    }

    protected override void Update()
    {
        int n = rectTransforms.Length;
        if (n == 0) return;
        // The loop starts one frame after the component does.
        if (_time >= 0) Place(_time);
        _time = _time < 0 ? 0 : _time + World.Clock.DeltaTime;
        Tint();
    }

    /// <summary>Puts every dot where the loop has it <paramref name="t"/> seconds after it began.</summary>
    public void Place(float t)
    {
        int n = rectTransforms.Length;
        float hop = 1f / speed;
        float half = hop * n;
        float u = t % (2 * half);
        bool back = u >= half;
        if (back) u -= half;
        var first = rectTransformStartPos[0];
        var last = rectTransformStartPos[n - 1];
        float slide = u / half;
        rectTransforms[0].AnchoredPosition = back ? Vector2.Lerp(last, first, slide) : Vector2.Lerp(first, last, slide);
        for (int i = 1; i < n; i++)
        {
            int turn = back ? n - 1 - i : i - 1;
            float f = Mathf.Clamp01((u - turn * hop) / hop);
            var from = back ? rectTransformStartPos[i - 1] : rectTransformStartPos[i];
            var to = back ? rectTransformStartPos[i] : rectTransformStartPos[i - 1];
            float height = (back ? -JumpHeight : JumpHeight) * 4f * f * (1 - f);
            rectTransforms[i].AnchoredPosition = Vector2.Lerp(from, to, f) + new Vector2(0, height);
        }
    }

    void Tint()
    {
        int n = rectTransforms.Length;
        float lastX = rectTransformStartPos[n - 1].X;
        for (int i = 0; i < n; i++)
        {
            var image = rectTransformImages[i];
            if (image == null) continue;
            float k = maxDistance > 0 ? Mathf.Clamp01((lastX - rectTransforms[i].AnchoredPosition.X) / maxDistance) : 0;
            image.Color = Color.Lerp(endColor, startColor, k);
        }
    }
}
