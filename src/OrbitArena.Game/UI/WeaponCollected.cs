using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.UI;

/// <summary>
/// A preview panel of weapon models seen through a camera of its own: each slot holds one model per weapon kind
/// (the child at index ID − 1 shows weapon ID), and the camera slides along x to frame the number shown.
/// </summary>
public class WeaponCollected : Component
{
    /// <summary>The slots; level data.</summary>
    public SceneObject[]? weaponsSet;

    /// <summary>The camera that draws the preview; level data.</summary>
    public Camera? weaponCamera;

    /// <summary>The camera's x position for 1, 2, 3, … weapons shown (entry n − 1 for n); level data.</summary>
    public float[]? cameraOffset_Xs;

    /// <summary>Shows weapon IDs[i] in slot i; models shown before stay shown.</summary>
    public void ShowCollectedWeapons(int[]? equipedWeaponIDs)
    {
        if (equipedWeaponIDs is null || weaponsSet is null || equipedWeaponIDs.Length > weaponsSet.Length)
        {
            return;
        }

        for (int i = 0; i < equipedWeaponIDs.Length; i++)
        {
            var slot = weaponsSet[i];
            int index = equipedWeaponIDs[i] - 1;
            // An ID with no model in its slot shows nothing there.
            if (slot is not null && index >= 0 && index < slot.Transform.ChildCount)
            {
                slot.Transform.GetChild(index).SceneObject.SetActive(true);
            }
        }

        SetWeaponCameraPosition(equipedWeaponIDs.Length);
    }

    /// <summary>Hides every model of every slot and switches the camera off.</summary>
    public void HideCollectedWeapons()
    {
        if (weaponsSet is not null)
        {
            foreach (var slot in weaponsSet)
            {
                if (slot is null)
                {
                    continue;
                }

                foreach (var child in slot.Transform.Children)
                {
                    child.SceneObject.SetActive(false);
                }
            }
        }

        if (weaponCamera is not null)
        {
            weaponCamera.Enabled = false;
        }
    }

    /// <summary>Frames <paramref name="weaponLength"/> weapons and switches the camera on with this component.</summary>
    public void SetWeaponCameraPosition(int weaponLength)
    {
        if (weaponLength < 1 || cameraOffset_Xs is null || cameraOffset_Xs.Length < weaponLength || weaponCamera is null)
        {
            return;
        }

        var t = weaponCamera.Transform;
        var p = t.Position;
        t.Position = p with { X = cameraOffset_Xs[weaponLength - 1] };
        weaponCamera.Enabled = Enabled;
    }
}
