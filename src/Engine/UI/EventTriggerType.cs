/*
 * Lists the pointer events that EventTrigger matches stored actions against.
 */
namespace Kagemi.Engine;

public enum EventTriggerType { PointerDown, PointerUp, PointerClick }
