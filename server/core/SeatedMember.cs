namespace Pivra.Server.Core;

/// <summary>Who sits at a seat, as the table knows them: an account id, its name, its chips as the store last answered them, and the bot when it is one.</summary>
internal sealed class SeatedMember(long id, string nickname, long chips, TableBot? bot)
{
    public long Id { get; } = id;
    public string Nickname { get; } = nickname;
    public long Chips { get; set; } = chips;
    public TableBot? Bot { get; } = bot;
    public bool IsBot => Bot is not null;
}
