using System.Runtime.InteropServices;

namespace Orvel;

/// <summary>A native callback taking a pointer to a NUL-terminated narrow-character string.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void MYOCCallBackFunctionType(IntPtr str);
