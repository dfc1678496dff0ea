using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an emission (glow) colour, an unlit switch and named float properties.
/// With a progress blend set, the colour drawn runs from the start colour at "_ProgressValue" 0 to the
/// end colour at 1.
/// </summary>
public sealed class Material
{
    private int[] _propertyIds = new int[4];
    private float[] _propertyValues = new float[4];
    private int _propertyCount;

    public Material(string name = "Material") => Name = name;

    public Material(Color color, string name = "Material")
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off itself, added on top of the lit colour (black: none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn in its flat colour, ignoring the light.</summary>
    public bool Unlit { get; set; }

    /// <summary>0 matte .. 1 shiny; how strong the light's highlight is.</summary>
    public float Smoothness { get; set; } = 0.2f;

    public bool HasProgressBlend { get; private set; }
    public Color ProgressStartColor { get; private set; }
    public Color ProgressEndColor { get; private set; }

    /// <summary>Lets "_ProgressValue" (0..1) pick the colour between two ends.</summary>
    public void SetProgressBlend(Color start, Color end)
    {
        ProgressStartColor = start;
        ProgressEndColor = end;
        HasProgressBlend = true;
        if (!TryGetProperty(MaterialProperty.ProgressValue, out _)) SetProperty(MaterialProperty.ProgressValue, 0f);
    }

    public void ClearProgressBlend() => HasProgressBlend = false;

    /// <summary>The colour to draw this frame: the progress blend when set, else <see cref="Color"/>.</summary>
    public Color ResolvedColor =>
        HasProgressBlend ? Color.Lerp(ProgressStartColor, ProgressEndColor, GetProperty(MaterialProperty.ProgressValue)) : Color;

    public void SetProperty(string name, float value) => SetProperty(MaterialProperty.IdOf(name), value);

    public void SetProperty(int id, float value)
    {
        for (int i = 0; i < _propertyCount; i++)
        {
            if (_propertyIds[i] != id) continue;
            _propertyValues[i] = value;
            return;
        }
        if (_propertyCount == _propertyIds.Length)
        {
            Array.Resize(ref _propertyIds, _propertyCount * 2);
            Array.Resize(ref _propertyValues, _propertyCount * 2);
        }
        _propertyIds[_propertyCount] = id;
        _propertyValues[_propertyCount] = value;
        _propertyCount++;
    }

    /// <summary>A property's value; 0 when it was never set.</summary>
    public float GetProperty(string name) => GetProperty(MaterialProperty.IdOf(name));

    public float GetProperty(int id) => TryGetProperty(id, out float value) ? value : 0f;

    public bool TryGetProperty(int id, out float value)
    {
        for (int i = 0; i < _propertyCount; i++)
        {
            if (_propertyIds[i] != id) continue;
            value = _propertyValues[i];
            return true;
        }
        value = 0f;
        return false;
    }

    public bool TryGetProperty(string name, out float value) => TryGetProperty(MaterialProperty.IdOf(name), out value);

    /// <summary>An independent copy (renderers that must change colour on their own).</summary>
    public Material Clone()
    {
        var copy = (Material)MemberwiseClone();
        copy._propertyIds = (int[])_propertyIds.Clone();
        copy._propertyValues = (float[])_propertyValues.Clone();
        return copy;
    }

    public override string ToString() => $"Material({Name}, {Color.ToHex()})";
}
