namespace Meadow.Engine.Media;

/// <summary>
/// A player's cameras: the backend that lists and opens them and the answer to a request for camera
/// authorisation. Until a backend is chosen the player has one front-facing test camera, so camera code runs
/// headless. Main thread.
/// </summary>
public sealed class CameraSystem
{
    private CameraSystem()
    {
    }

    public ICameraBackend Backend { get; set; } = new TestCameraBackend();

    /// <summary>What the user answers when authorisation is requested; desktop systems grant it.</summary>
    public bool GrantsAuthorization { get; set; } = true;

    /// <summary>True once a request was granted.</summary>
    public bool IsAuthorized { get; private set; }

    public static CameraSystem Of(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return player.Services.Get(static _ => new CameraSystem());
    }

    /// <summary>The devices of the current backend.</summary>
    public IReadOnlyList<CameraDevice> Devices => Backend.ListDevices();

    /// <summary>Asks for camera use; the answer comes on the next frame. Yield the result from a routine.</summary>
    public YieldInstruction RequestAuthorization() => new AuthorizationRequest(this);

    private sealed class AuthorizationRequest(CameraSystem system) : YieldInstruction
    {
        private int _askedAt = -1;
        private Player? _player;

        public override bool KeepWaiting
        {
            get
            {
                if (_player is null || _player.Time.FrameCount <= _askedAt)
                {
                    return true;
                }

                if (system.GrantsAuthorization)
                {
                    system.IsAuthorized = true;
                }

                return false;
            }
        }

        protected internal override void Begin(Player player)
        {
            _player = player;
            _askedAt = player.Time.FrameCount;
        }
    }
}
