using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Editor;

// The play template's fixed pieces: every level has them in play, so the editor shows them all and lets them be
// moved like any part.
public sealed partial class LevelEditor
{
    /// <summary>
    /// Brings a fixed piece the level does not name into the level where play has it (the template's own pose) and
    /// selects it, so it can be moved; one the level names is selected. One change.
    /// </summary>
    public EditorNode? TakeFixedPiece(string fixedName)
    {
        ArgumentNullException.ThrowIfNull(fixedName);
        var named = Session.Level.Roots.LastOrDefault(r => Class_Piass.DuiBiString(r.Name, fixedName));
        if (named is null)
        {
            var piece = FixedPieces.InPlay(Session.Builder, Session.Level.ToEntries()).FirstOrDefault(p => p.Name == fixedName);
            if (piece is null)
            {
                return null;
            }

            var node = new EditorNode(Session.Level.NewId(), fixedName) { Position = piece.Position, Rotation = piece.Rotation, Scale = piece.Scale, Active = piece.Active, Tag = piece.Tag };
            // First, as the shipped levels have them: moved before the player is placed.
            Session.Change("移入" + LevelParts.DisplayName(fixedName), () => Session.Level.Roots.Insert(0, node));
            named = node;
        }

        Session.Select(named.Id);
        return named;
    }
}
