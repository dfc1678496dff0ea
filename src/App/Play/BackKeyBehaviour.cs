using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Game;

namespace Zovanteer.App.Play;

/// <summary>The desktop's back key: Escape does what a phone's back button does.</summary>
internal sealed class BackKeyBehaviour : Behaviour
{
    private InputState? _input;

    protected override void OnCreated() => _input = World.Services.Get<InputState>();

    protected override void OnFrame()
    {
        if (_input!.WasKeyPressed(Key.Escape)) GameBackKey.Handle();
    }
}
