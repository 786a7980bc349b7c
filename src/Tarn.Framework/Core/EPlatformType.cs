/// <summary>The login platform kind reported to the version service.</summary>
public enum EPlatformType
{
    AccountPwd = 1,
    OWN_GP = 101,
    OWN_IOS = 102,
    OWN_TestBox = 103,
    OWN_TestNoBox = 104,
    OWN_DBT = 105,
    OWN_Quick = 201,
}
