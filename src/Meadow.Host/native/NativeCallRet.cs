namespace Meadow.Host.Native;

/// <summary>The result envelope of a native call, member for member: <c>{"code":0 , "msg":"success" , "data":... }</c>.</summary>
public class NativeCallRet
{
    /// <summary>0 on success, -1 when the call failed or the native side answered text that is not JSON.</summary>
    public int code;

    public string? msg;

    /// <summary>The native side's answer: JSON text, inserted unescaped into the envelope.</summary>
    public string? data;
}
