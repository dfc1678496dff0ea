/*
 * Sets up a host with the tutorial controller for the tests to play, and disposes of the host with
 * itself. The log capture is attached before the build so that messages from building are caught
 * too.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Game.Tests.Sdk;

namespace Zovanteer.Game.Tests.Tutorials;

/// <summary>The game's tutorial canvas and controller in a headless host, with the log captured.</summary>
internal sealed class TutorialScene : IDisposable
{
    public TutorialScene(float frameDelta = HeadlessHost.DefaultFrameDelta)
    {
        Host = new HeadlessHost(frameDelta: frameDelta);
        Log = new LogCapture(Host.World);
        Controller = TutorialBuilder.Build(Host.World);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public TutorialController Controller { get; }

    /// <summary>
    /// Throws if the type is not registered or its tutorial is of another class.
    /// </summary>
    public T Tutorial<T>(TutorialType type) where T : TutorialBase => (T)Controller.TutorialDictionary[type];

    public void Dispose() => Host.Dispose();
}
