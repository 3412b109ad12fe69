using Orleans.Storage;

namespace Tessara.Server.Realtime.Persistence;

/// <summary>
/// The store of a server that keeps its rooms in memory only (the embedded single server by default): nothing is
/// read, and rooms do not write here at all, so a room costs nothing for a store it does not have.
/// </summary>
internal sealed class NoGrainStorage : IGrainStorage
{
    public Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        grainState.RecordExists = false;
        return Task.CompletedTask;
    }

    public Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) => Task.CompletedTask;

    public Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) => Task.CompletedTask;
}
