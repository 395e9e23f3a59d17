namespace Meadow.Platform.Events;

/// <summary>Marker of a message sent through <see cref="EventDispatcher"/>; listeners are keyed by the concrete type.</summary>
public interface IEventMessage
{
}
