namespace Zovanteer.Plugins.VodStats;

/// <summary>A stored object that tells when one of its values changed, so its stat can be saved.</summary>
public interface IObservableModel
{
    event Action? PropertyChanged;
}
