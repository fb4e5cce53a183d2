using Engine;

namespace Ark.Roost.UI.Effects;

/// <summary>
/// Fades a group of graphics together: each keeps the alpha it had when recorded, multiplied by the group's value,
/// so a half-transparent shadow stays half as strong as the rest.
/// </summary>
public sealed class AlphaGroup : Component
{
    public List<Graphic> graphics = new();
    public bool includeSelf;
    public List<Graphic> excludeList = new();
    public List<float> graphicAlphas = new();
    bool _isSetup;

    public void Setup()
    {
        graphics = GameObject.GetComponentsInChildren<Graphic>(includeInactive: true);
        if (!includeSelf)
        {
            var own = GetComponent<Graphic>();
            if (own != null) graphics.Remove(own);
        }
        graphics.RemoveAll(excludeList.Contains);
        SetCurrentAlphaValue();
        _isSetup = true;
    }

    public void SetCurrentAlphaValue()
    {
        graphicAlphas.Clear();
        foreach (var g in graphics) graphicAlphas.Add(g.Alpha);
    }

    public void SetAlpha(float value)
    {
        if (!_isSetup) Setup();
        for (int i = 0; i < graphics.Count; i++) graphics[i].Alpha = graphicAlphas[i] * value;
    }

    public void Add(Graphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        if (!_isSetup) Setup();
        if (graphics.Contains(graphic)) return;
        graphics.Add(graphic);
        graphicAlphas.Add(graphic.Alpha);
    }

    public void Remove(Graphic graphic)
    {
        int i = graphics.IndexOf(graphic);
        if (i < 0) return;
        graphics.RemoveAt(i);
        graphicAlphas.RemoveAt(i);
    }
}
