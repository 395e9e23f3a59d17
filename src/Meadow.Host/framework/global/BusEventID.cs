/// <summary>The fixed ids of the application-wide event bus.</summary>
public enum BusEventID
{
    GameStart = 0,
    GameEnd = 1,
    RegisterRequest = 2,
    RegisterResponse = 3,
    StartBattleReady = 4,
    StartBattle = 5,
    PlayerInput = 6,
    FrameSync = 7,
}
