using Zovanteer.Engine.UI;

namespace Zovanteer.Sdk;

/// <summary>Parameters of a panel opening.</summary>
public class PanelParams : ContentParams
{
    public PanelParams(string contentType) : base(contentType)
    {
    }

    /// <summary>Carried for panels that show a picture while they change; the navigation does not use it.</summary>
    public Picture? TransitionImage { get; set; }

    /// <summary>A field-by-field copy: the same class, sharing the same references.</summary>
    public PanelParams CreateShallowCopy() => (PanelParams)MemberwiseClone();
}
