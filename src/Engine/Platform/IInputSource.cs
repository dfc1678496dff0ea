namespace Zovanteer.Engine.Platform;

/// <summary>
/// Something that feeds the pointer and keys (a device, the autoplayer, a test's pointer driver). The host runs
/// every source, in the order they were added, at the start of each frame before the world's input phase.
/// </summary>
public interface IInputSource
{
    void Feed(InputState input);
}
