using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>The scene's tutorial for each tutorial type; several types may share one tutorial.</summary>
public sealed class TutorialDictionary : SerializableDictionary<TutorialType, TutorialBase>
{
}
