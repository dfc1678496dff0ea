namespace Zovanteer.Engine.Json;

/// <summary>
/// A record that keeps some of its state in a form JSON cannot hold (a dictionary mirrored into two arrays,
/// say) prepares its stored members here and rebuilds itself from them.
/// </summary>
public interface IRecordHooks
{
    /// <summary>Called just before the record's members are written.</summary>
    void BeforeStore();

    /// <summary>Called just after all of the record's members have been read.</summary>
    void AfterLoad();
}
