using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Server.Api;

/// <summary>
/// One module of the game's server-side data: its tables, their migrations, its command handlers and its
/// part of the login data. Tables of a module hold a "uid" column that references accounts(uid) with
/// ON DELETE CASCADE, so deleting an account removes the module's rows with it.
/// </summary>
public abstract class ServerModule
{
    /// <summary>Unique name; also the key of the module's schema version.</summary>
    public abstract string Name { get; }

    /// <summary>The schema version this code expects; <see cref="Migrate"/> brings older stores up to it.</summary>
    public virtual int SchemaVersion => 0;

    /// <summary>Brings the module's tables from <paramref name="fromVersion"/> (0: none yet) to <see cref="SchemaVersion"/>.</summary>
    public virtual void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion) { }

    /// <summary>Adds the module's handlers.</summary>
    public virtual void Register(ServerRegistry registry) { }

    /// <summary>
    /// Adds the module's members to the data of an accepted login. <paramref name="data"/> is the module's own
    /// part, empty at the call; a member another module also writes fails the login (see the login's assembly).
    /// </summary>
    public virtual void FillLoginData(LoginContext context, JsonObject data) { }
}
