namespace Meadow.SpeechServer;

/// <summary>How the stand-in service answers each valid synthesis request.</summary>
public enum SpeechScript
{
    /// <summary>Three frames of the ramp, statuses 1, 1, 2.</summary>
    Success,

    /// <summary>One error frame (a code and a message other than "success").</summary>
    ErrorFrame,

    /// <summary>Like <see cref="Success"/>, but every frame's PCM has one byte too many.</summary>
    OddLengthPcm,

    /// <summary>Frames with statuses 1 and 1, then the service closes the connection.</summary>
    CloseBeforeLast,

    /// <summary>A frame that is not JSON, one with bad base64, one with a non-number status, then <see cref="Success"/>.</summary>
    BadFrames,
}
