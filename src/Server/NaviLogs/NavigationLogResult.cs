/*
 * Pairs a message with one log's id, sword id and step.
 */
namespace KagemiServer.NaviLogs;

internal sealed record NavigationLogResult(string Message, long Id, long MasterSwordId, int Step);
