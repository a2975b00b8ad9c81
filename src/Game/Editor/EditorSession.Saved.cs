namespace QiaoKuai.Game.Editor;

/// <summary>Whether the level differs from the one opened or saved: the editor's title shows "*" while it does.</summary>
public sealed partial class EditorSession
{
    /// <summary>
    /// True when the level differs from what was opened or saved: undoing and redoing back to the saved level is
    /// unchanged again. Compared once for each change.
    /// </summary>
    public bool Modified
    {
        get
        {
            if (_modifiedAt != Version)
            {
                _modifiedAt = Version;
                _modified = Level.ToJson() != _savedJson;
            }

            return _modified;
        }
    }

    private string _savedJson = "";
    private int _modifiedAt = -1;
    private bool _modified;

    /// <summary>The level has been written: it counts as unchanged from here.</summary>
    public void MarkSaved()
    {
        _savedJson = Level.ToJson();
        _modifiedAt = -1;
    }
}
