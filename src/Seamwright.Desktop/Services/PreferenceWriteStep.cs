namespace Seamwright.Desktop.Services;

/// <summary>The steps of one save of the preference file, in the order they run.</summary>
internal enum PreferenceWriteStep
{
    Serialize,
    CreateFolder,
    WriteTemp,
    FlushTemp,
    KeepBackup,
    ReplaceMain,
    FlushFolder,
}
