using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>Keeps a drop-shadow label's text equal to the label it shadows.</summary>
public sealed class ShadowFollower : Behaviour
{
    public Label? Shadow { get; set; }

    private Label? _label;

    protected override void OnCreated() => _label = GameObject.Get<Label>();

    protected override void OnLateFrame()
    {
        if (_label is null || Shadow is null) return;
        if (!ReferenceEquals(Shadow.Text, _label.Text)) Shadow.Text = _label.Text;
    }
}
