namespace Engine;

/// <summary>One hold on a <see cref="Preferences"/> store's saves (<see cref="Preferences.HoldSaves"/>).</summary>
internal sealed class PreferencesSaveHold(Preferences store) : IDisposable
{
    private Preferences? store = store;

    public void Dispose()
    {
        var held = store;
        store = null;
        held?.ReleaseSaveHold();
    }
}
