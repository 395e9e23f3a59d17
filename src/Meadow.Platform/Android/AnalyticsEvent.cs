namespace Meadow.Platform.Android;

/// <summary>One analytics event as the stand-in's analytics class received it.</summary>
public sealed record AnalyticsEvent(string Key, string Value);
