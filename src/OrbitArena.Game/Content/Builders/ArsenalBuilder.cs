using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Players;

namespace OrbitArena.Content.Builders;

/// <summary>
/// Builds an avatar's weapon ring: an "Arsenal" node at the avatar's root with <see cref="DesignerData.ArsenalHolderCount"/>
/// slots, each carrying one hidden weapon object of every kind in the weapon data, so any equipped list can be shown.
/// </summary>
public static class ArsenalBuilder
{
    public static Arsenal Build(EngineLoop engine, Transform avatarRoot, DesignerData data, int holders = DesignerData.ArsenalHolderCount)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(avatarRoot);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(holders);
        var node = engine.CreateObject("Arsenal", avatarRoot);
        var arsenal = node.AddComponent<Arsenal>();
        arsenal.weaponHolders = new WeaponHolder[holders];
        var kinds = data.Weapons;

        // What the ring's weapons share, worked out once for all of them; a ring with no weapon needs none of it.
        var kit = holders > 0 && kinds.Count > 0 ? new WeaponContent.Kit(engine) : null;
        var meshes = new MeshId[kit is null ? 0 : kinds.Count];
        for (int k = 0; k < meshes.Length; k++)
        {
            meshes[k] = WeaponContent.Kit.MeshOf(engine, kinds[k]);
        }

        for (int i = 0; i < holders; i++)
        {
            var slot = engine.CreateObject($"Holder {i + 1}", node.Transform);
            var holder = slot.AddComponent<WeaponHolder>();
            holder.weapons = new List<Weapon>(kinds.Count);
            for (int k = 0; k < kinds.Count; k++)
            {
                holder.weapons.Add(WeaponContent.Build(engine, slot.Transform, kinds[k], kit!, meshes[k]));
            }

            arsenal.weaponHolders[i] = holder;
        }

        return arsenal;
    }
}
