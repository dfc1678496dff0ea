using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>
/// Base of single-instance scene components: the instance is found on first use and set up once
/// through <see cref="OnAwake"/>; a later duplicate removes its own object.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static T? _instance;
    private bool _awoken;

    static SingletonBehaviour() => EngineStatics.RegisterReset(static () => _instance = null);

    public static T? Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            return FindAndAwake();
        }
        protected set => _instance = value;
    }

    /// <summary>The singleton's own set-up, run once, at the first read of the instance or its creation.</summary>
    protected abstract void OnAwake();

    protected sealed override void OnCreated()
    {
        var instance = Instance;
        if (instance is null)
        {
            FindAndAwake();
            return;
        }
        if (!ReferenceEquals(instance, this)) GameObject.Destroy();
    }

    private static T? FindAndAwake()
    {
        _instance = World.HasCurrent ? World.Current.Find<T>() : null;
        if (_instance is null)
        {
            string line = "An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.";
            if (World.HasCurrent) World.Current.Log.Error(line);
            else Console.Error.WriteLine(line);
            return null;
        }
        if (!_instance._awoken)
        {
            _instance._awoken = true;
            _instance.OnAwake();
        }
        return _instance;
    }
}
