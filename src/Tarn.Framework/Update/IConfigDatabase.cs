/// <summary>
/// The configuration database as the version check drives it: opened once the bundle set is settled, and told when
/// its packed source moved. The configuration layer, above, implements it (<see cref="SqliteMgr"/>).
/// </summary>
internal interface IConfigDatabase
{
    /// <summary>Opens the database; null when it is open, else the error text to show.</summary>
    CTask<string?> Initialize();

    void ConfigHaveUpdate();
}
