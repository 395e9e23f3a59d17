/*
 * Feeds configured text entries into an Animator, then optionally starts a state. ApplyConfig
 * passes the entries in list order to ApplyEntry, which parses and stores one parameter. Nothing
 * happens when no Animator is found.
 */
using System.Globalization;
using Meadow.Engine;

namespace ScreenAdapt;

/// <summary>Sets animator parameters ("type|name|value": int, float, bool, trigger) and plays a state.</summary>
public class AnimatorAdapt : AdaptBase<AnimatorAdaptConfig, Animator>
{
    public const string ParamsHint = "设置状态机参数: int|Blend|0";

    protected override void ApplyConfig(AnimatorAdaptConfig config)
    {
        base.ApplyConfig(config);
        if (!TryComponent(out Animator animator))
        {
            return;
        }

        foreach (string entry in config.animParams ?? [])
        {
            ApplyEntry(animator, entry);
        }

        // Played after the parameters, so StateStarted listeners already read the new values.
        if (!string.IsNullOrEmpty(config.animName))
        {
            animator.Play(config.animName);
        }
    }

    private void ApplyEntry(Animator animator, string? entry)
    {
        string[] parts = (entry ?? string.Empty).Split('|');
        string type = parts[0].ToLowerInvariant();
        string? name = parts.Length > 1 ? parts[1] : null;
        string? value = parts.Length > 2 ? parts[2] : null;
        // "int|Blend|0" splits into three parts and calls SetInteger("Blend", 0); "int|Blend"
        // leaves value null, TryParse fails and ok is false. Numbers parse with the invariant
        // culture, so "0.5" reads the same on every machine.
        bool ok = type switch
        {
            "int" => name is not null && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && Set(() => animator.SetInteger(name, i)),
            "float" => name is not null && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && Set(() => animator.SetFloat(name, f)),
            "bool" => name is not null && bool.TryParse(value, out bool b) && Set(() => animator.SetBool(name, b)),
            "trigger" => !string.IsNullOrEmpty(name) && Set(() => animator.SetTrigger(name)),
            _ => Unsupported(type),
        };

        if (!ok && type is "int" or "float" or "bool" or "trigger")
        {
            // Entries are expected to be well formed; a broken one is reported and skipped like an unknown type.
            Log.Error("参数格式错误：" + entry, this);
        }
    }

    private static bool Set(Action set)
    {
        set();
        return true;
    }

    /// <summary>
    /// Returns true although nothing was set, so ApplyEntry does not log a second error for the
    /// same entry. A null entry ends here with an empty type.
    /// </summary>
    private bool Unsupported(string type)
    {
        Log.Error("不支持的类型：" + type, this);
        return true;
    }
}
