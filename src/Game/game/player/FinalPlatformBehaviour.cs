using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>The platform at the end of the course: multiplier fields in course order, labelled 10X, 20X, ….</summary>
public sealed class FinalPlatformBehaviour : SingletonBehaviour<FinalPlatformBehaviour>
{
    private readonly List<Label> _texts = new();

    /// <summary>Scene colours kept for the look; the random field colouring does not use them.</summary>
    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Where the character lands first.</summary>
    public Transform? StartPoint { get; set; }

    /// <summary>
    /// Added to a field's position to get where the character stands on it: the character's origin is its grip,
    /// a hold height above its feet.
    /// </summary>
    public System.Numerics.Vector3 StandOffset { get; set; }

    /// <summary>The field renderers, first field first.</summary>
    public List<MeshRenderer> Renderers { get; } = new();

    public IReadOnlyList<Label> Texts => _texts;

    protected override void OnAwake()
    {
        SetColor();
        SetMultiplyText();
    }

    /// <summary>Each field gets a colour of its own.</summary>
    public void SetColor()
    {
        for (int i = 0; i < Renderers.Count; i++) Renderers[i].Material.Color = GetRandomColor();
    }

    /// <summary>The k-th text among the platform's children shows 10 × (k + 1) and "X".</summary>
    public void SetMultiplyText()
    {
        GameObject.GetAllInChildren(_texts, includeInactive: true);
        for (int i = 0; i < _texts.Count; i++) _texts[i].Text = MultiplierText(i);
    }

    public static string MultiplierText(int index) => (10 * (index + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "X";

    public Color GetRandomColor()
    {
        var random = World.Random;
        return new Color(random.Range(0f, 1f), random.Range(0f, 1f), random.Range(0f, 1f), 1f);
    }

    /// <summary>Ends the endless flash of the chosen field.</summary>
    protected override void OnDisabled()
    {
        for (int i = 0; i < Renderers.Count; i++)
            if (Renderers[i] is { } renderer) World.Tweens.KillAll(renderer.Material);
    }
}
