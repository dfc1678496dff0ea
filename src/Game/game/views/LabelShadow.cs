/*
 * Copies the text, scale and font size of the label on its own object to Shadow in the late frame,
 * and switches the Shadow object on and off together with this component.
 */
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>Keeps a drop-shadow label in step with the label it shadows: text, scale and visibility.</summary>
public sealed class LabelShadow : Behaviour
{
    private Label? _label;

    public Label? Shadow { get; set; }

    protected override void OnCreated() => _label = GameObject.Get<Label>();

    protected override void OnEnabled() => Shadow?.GameObject.SetActive(true);

    protected override void OnDisabled()
    {
        // Shadow is a separate object and can be destroyed before this one is disabled, hence the
        // check.
        if (Shadow.IsAlive()) Shadow!.GameObject.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (_label is null || Shadow is null) return;
        Shadow.CopyTextFrom(_label);
        if (Shadow.Transform.LocalScale != Transform.LocalScale) Shadow.Transform.LocalScale = Transform.LocalScale;
        if (Shadow.FontSize != _label.FontSize) Shadow.FontSize = _label.FontSize;
    }
}
