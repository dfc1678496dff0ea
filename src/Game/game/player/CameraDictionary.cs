using Zovanteer.Engine.Rendering;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>The level's virtual cameras by type.</summary>
public sealed class CameraDictionary : SerializableDictionary<CameraType, VirtualCamera>
{
}
