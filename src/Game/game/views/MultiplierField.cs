using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// One field of the reward gauge. The gauge pays the first field whose position lies right of the needle,
/// so each field's transform marks its right edge.
/// </summary>
public readonly record struct MultiplierField(Transform Field, Label FieldText, int MultiplierValue);
