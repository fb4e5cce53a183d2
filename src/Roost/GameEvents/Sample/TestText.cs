/*
 * Turns channel deliveries into label text: the public handlers format what arrives and pass it to
 * Show, which writes to the label cached in Awake.
 */
using System.Globalization;
using Engine;

namespace Ark.Roost.GameEvents.Sample;

/// <summary>Shows what the sample channels deliver on its object's label.</summary>
public sealed class TestText : Component
{
    Label? _text;
    int _currentCount;

    protected override void Awake() => _text = GetComponent<Label>();

    public void OnVoidEvent()
    {
        // Counts even without a label, since only Show checks for one.
        _currentCount++;
        Show(_currentCount.ToString(CultureInfo.InvariantCulture));
    }

    public void OnIntEvent(int value) => Show(value.ToString(CultureInfo.InvariantCulture));

    public void OnTransformEvent(Transform t) => Show(t.GameObject.Name);

    void Show(string text)
    {
        if (_text != null) _text.Text = text;
    }
}
