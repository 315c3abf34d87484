namespace KagemiApp.Networking;

/// <summary>The server's result codes, carried in every reply as <c>result_status</c>.</summary>
public static class ResultStatus
{
    public const int OK = 0;
    public const int INVALID_PARAMETER = 100;
    public const int AUTHENTICATION_FAILED = 101;
    public const int DOUBLE_REPORT = 102;
    public const int REPEAT_HIT = 103;
    public const int MAINTENANCE = 104;
    public const int USER_IS_BAN = 204;
    public const int DEVICE_CODE_MISSMATCH = 300;
    public const int UNKNOWN = 999;
}
