/*
 * Carries the role data from QuickEventHandle.onEnterGame to IChannelSdk.EnterGame. Its properties
 * can be set only while the record is being created, and one the caller leaves out stays empty
 * text rather than null.
 */
namespace Tarn.Sdk;

/// <summary>The role record reported to the channel when the player enters the game; every field is text.</summary>
public sealed record ChannelRoleRecord
{
    public string ServerName { get; init; } = "";
    public string ServerId { get; init; } = "";
    public string RoleName { get; init; } = "";
    public string RoleId { get; init; } = "";
    public string RoleBalance { get; init; } = "";
    public string VipLevel { get; init; } = "";
    public string RoleLevel { get; init; } = "";
    public string PartyName { get; init; } = "";
    /// <summary>
    /// onEnterGame hands its createTime argument on unchanged, so the format is whatever its caller
    /// supplies.
    /// </summary>
    public string RoleCreateTime { get; init; } = "";
    public string RoleGender { get; init; } = "";
    public string RolePower { get; init; } = "";
    public string PartyId { get; init; } = "";
    public string ProfessionId { get; init; } = "";
    public string Profession { get; init; } = "";
    public string PartyRoleId { get; init; } = "";
    public string PartyRoleName { get; init; } = "";
    public string FriendList { get; init; } = "";
}
