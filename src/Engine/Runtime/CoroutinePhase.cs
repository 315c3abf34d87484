/*
 * Tells Coroutine.Ready which of the frame's two scheduler steps is running.
 */
namespace Kagemi.Engine;

internal enum CoroutinePhase { Update, EndOfFrame }
