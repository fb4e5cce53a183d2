using Engine;

namespace Ark.Roost.UI;

/// <summary>A focusable interface panel: its own canvas, shown or hidden by the scene's <see cref="Ark.Roost.UI.UIManager"/>.</summary>
public abstract class UIPanel : Component
{
    public Canvas? canvas;
    protected UIManager? UIManager;

    /// <summary>Takes the scene's manager and the canvas on the panel's own object.</summary>
    public virtual void Initialize()
    {
        UIManager = UIManager.Instance;
        canvas = GetComponent<Canvas>();
    }

    public bool IsCanvasEnable => canvas != null && canvas.Enabled;

    public void SetCanvasEnable(bool value)
    {
        if (canvas != null) canvas.Enabled = value;
    }
}
