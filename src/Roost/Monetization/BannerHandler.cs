/*
 * Tracks whether a banner was reported loaded and, separately, builds the canvas that holds its
 * image. OnBannerLoaded starts a routine that yields once and ends. CreateBannerCanvas neither
 * reads nor sets the loaded flag, so either may be called first.
 */
using System.Collections;
using Engine;

namespace Ark.Roost.Monetization;

/// <summary>The bottom banner's placeholder. No banner loads in this build; the canvas exists for the layout.</summary>
public class BannerHandler : Component
{
    public GameObject? bannerCanvas;
    bool _isBannerLoaded;

    /// <summary>How many times the banner routine has started (once per loaded banner).</summary>
    public int BannerRoutineStarts { get; private set; }

    public bool IsBannerLoaded => _isBannerLoaded;

    public void OnBannerLoaded()
    {
        // The flag stays set, so a repeated call starts no second routine.
        if (!_isBannerLoaded) StartBanner();
        _isBannerLoaded = true;
    }

    public void StartBanner()
    {
        BannerRoutineStarts++;
        StartRoutine(BannerRoutine());
    }

    public void SetBannerActive(bool value) => _ = value;

    static IEnumerator BannerRoutine()
    {
        yield return null;
    }

    public void CreateBannerCanvas()
    {
        if (bannerCanvas.IsAlive()) return;
        var canvas = UiObject.CreateCanvas("BannerCanvas", 1004, new Vector2(1125, 2436), 1f);
        canvas.RenderMode = CanvasRenderMode.ScreenSpace;
        canvas.Transform.SetParent(Transform, false);
        bannerCanvas = canvas.GameObject;
        var image = UiObject.CreateImage("BannerImage", canvas.Transform);
        var rect = image.RectTransform;
        // Anchors and pivot share the bottom centre, so the 3000-wide image spans -1500 to 1500
        // around it, wider than the 1125 given to the canvas.
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(3000, 250);
    }
}
