namespace Nivra.Realtime;

/// <summary>Wire numbers of call targets; append only.</summary>
public enum RpcTargetKind : byte
{
    All = 0,
    Others = 1,
    AllBuffered = 2,
    Player = 3,
}
