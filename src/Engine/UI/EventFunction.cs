/*
 * Shape of the call that delivers event data to one handler.
 */
namespace Engine;

public delegate void EventFunction<in T>(T handler, BaseEventData eventData);
