namespace Tessara;

/// <summary>The rules' rejoin flag is the process-wide one, so the lobby, the engine and the rules see the same value.</summary>
public sealed class ProcessRejoinFlag : IRejoinFlag
{
    public static readonly ProcessRejoinFlag Instance = new();

    private ProcessRejoinFlag()
    {
    }

    public bool Rejoin
    {
        get => StorageDataManager.Rejoin;
        set => StorageDataManager.Rejoin = value;
    }
}
