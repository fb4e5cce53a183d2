/*
 * Collects a frame's lights into fixed arrays and turns them into a surface colour on demand.
 * Gather must run before Shade, because Shade reads only what the last Gather stored and never
 * looks at the scene itself. One instance therefore serves all the surfaces drawn between two
 * gathers.
 */
namespace Engine.Raylib.Drawing;

/// <summary>
/// Simple shading from the scene's lights: ambient plus the main directional light, plus a few
/// point lights, evaluated once per face (boxes) or per vertex (round shapes).
/// </summary>
internal sealed class Lighting
{
    public const int MaxPointLights = 4;

    Color _ambient = new(0.45f, 0.45f, 0.5f);
    Vector3 _toSun;
    Color _sun;
    bool _hasSun;
    readonly Vector3[] _pointPos = new Vector3[MaxPointLights];
    readonly Color[] _pointColor = new Color[MaxPointLights];
    readonly float[] _pointRange = new float[MaxPointLights];
    int _points;

    public void Gather(RenderSystem rendering)
    {
        _ambient = rendering.AmbientColor;
        var main = rendering.MainLight;
        _hasSun = main != null;
        if (main != null)
        {
            var dir = main.Direction;
            // Normalizing a zero vector gives NaN, which would spread into the shaded colours, so
            // a light with no direction counts as shining straight down.
            _toSun = dir.LengthSquared() > 0 ? -Vector3.Normalize(dir) : Vector3.UnitY;
            _sun = main.Color * main.Intensity;
        }
        _points = 0;
        var lights = rendering.Lights;
        // The first four usable point lights in list order win; later ones are ignored, however
        // near or bright.
        for (int i = 0; i < lights.Count && _points < MaxPointLights; i++)
        {
            var l = lights[i];
            if (l.Type != LightType.Point || l.Range <= 0) continue;
            _pointPos[_points] = l.Transform.Position;
            _pointColor[_points] = l.Color * l.Intensity;
            _pointRange[_points] = l.Range;
            _points++;
        }
    }

    /// <summary>The colour of a surface of <paramref name="albedo"/> at <paramref name="position"/> facing <paramref name="normal"/>.</summary>
    public Color Shade(Color albedo, Vector3 position, Vector3 normal)
    {
        float r = _ambient.R, g = _ambient.G, b = _ambient.B;
        if (_hasSun)
        {
            float d = MathF.Max(0, Vector3.Dot(normal, _toSun));
            r += _sun.R * d;
            g += _sun.G * d;
            b += _sun.B * d;
        }
        for (int i = 0; i < _points; i++)
        {
            var to = _pointPos[i] - position;
            float dist = to.Length();
            // The lower bound avoids dividing by zero below, when the light sits on the point
            // itself.
            if (dist >= _pointRange[i] || dist < 1e-5f) continue;
            // Fades to zero at the range's edge without a jump: at distance 5 of range 10, fall is
            // 0.5 and the light keeps 0.25.
            float fall = 1 - dist / _pointRange[i];
            float d = MathF.Max(0, Vector3.Dot(normal, to / dist)) * fall * fall;
            r += _pointColor[i].R * d;
            g += _pointColor[i].G * d;
            b += _pointColor[i].B * d;
        }
        // Summed light is capped per channel, so strong lights brighten a surface to at most 1.5
        // times its albedo.
        return new Color(albedo.R * MathF.Min(r, 1.5f), albedo.G * MathF.Min(g, 1.5f), albedo.B * MathF.Min(b, 1.5f), albedo.A);
    }
}
