using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// The new-exhibit marker of the museum screen. The marker itself is the "new" badge of the museum tab (the
/// exhibit list): finishing an exhibit that has a successor in its hall raises it, and opening the tab or
/// choosing an exhibit clears it, as for every tab badge. The gallery opener wears a copy of the badge while
/// the marker is up, and opening the gallery clears the marker too.
/// </summary>
public sealed class NewExhibitMark : Component
{
    /// <summary>The marker the copy follows.</summary>
    public GameObject? marker;
    /// <summary>The copy, a child of this object.</summary>
    public GameObject? badge;

    /// <summary>Puts a copy of <paramref name="marker"/> on <paramref name="opener"/> at <paramref name="at"/> (canvas units).</summary>
    public static NewExhibitMark Follow(GameObject opener, GameObject? marker, Vector2 at)
    {
        var face = Ui.Sprite(opener, "NewExhibit", "circle", at, new Vector2(22, 22), SceneLook.Badge);
        Ui.Sprite(face.gameObject, "Dot", "circle", at, new Vector2(10, 10), Color.white);
        var mark = opener.AddComponent<NewExhibitMark>();
        mark.marker = marker;
        mark.badge = face.gameObject;
        mark.Sync();
        return mark;
    }

    /// <summary>The player looked at the exhibits: the marker goes down.</summary>
    public void Seen() => marker?.SetActive(false);

    protected override void LateUpdate() => Sync();

    private void Sync()
    {
        bool up = marker != null && !marker.destroyed && marker.ActiveSelf;
        if (badge != null && badge.ActiveSelf != up) badge.SetActive(up);
    }
}
