namespace CardSight.Engine;

/// <summary>An asynchronous resource load; <see cref="Asset"/> is set when it is done (null if nothing loaded).</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(string path, Type type, Task<object?> work)
    {
        Path = path;
        AssetType = type;
        Work = work;
    }

    public string Path { get; }

    public Type AssetType { get; }

    public object? Asset { get; private set; }

    internal Task<object?> Work { get; }

    internal void Finish()
    {
        Asset = Work.IsCompletedSuccessfully ? Work.Result : null;
        if (Work.IsFaulted) Log.Exception(Work.Exception!.GetBaseException(), $"loading {Path}");
        Complete();
    }
}
