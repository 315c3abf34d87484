namespace KagemiServer.Infrastructure;

/// <summary>The result codes the app knows, carried as "result_status" in every reply.</summary>
public enum ResultStatus
{
    Ok = 0,
    InvalidParameter = 100,
    AuthenticationFailed = 101,
    DoubleReport = 102,
    RepeatHit = 103,
    Maintenance = 104,
    UserIsBan = 204,
    DeviceCodeMismatch = 300,
    Unknown = 999,
}
