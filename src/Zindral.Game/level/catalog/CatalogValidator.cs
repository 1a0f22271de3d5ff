/*
 * Checks a finished catalog and throws a ContentException at the first broken rule, so a normal
 * return from Run means that the rules held. Run goes through the templates of both catalogs, then
 * the rules tied to fixed category positions, then the icons and the projectile, effect and
 * particle tables. ForEach hands each template to a check together with its place in the JSON, and
 * small helpers such as One, Ref and Sprite test a single value and throw through Fail. The
 * content is only read, and art names are tested only where the references supply a test.
 */
namespace Zindral.Game.Level;

/// <summary>
/// The rules a catalog must keep for the game to use it: the fixed positions, enemy parameters in
/// their fixed order, known kinds and names, and (when given) sprites, rigs and controllers that exist.
/// </summary>
internal sealed class CatalogValidator(string source, CatalogContent content, CatalogReferences references)
{
    /// <summary>
    /// Compared with exact case. The empty entry here and in behaviours lets a template leave that
    /// field empty; the lists without one demand one of their words.
    /// </summary>
    private static readonly string[] bodies = ["", "static", "kinematic", "dynamic"];
    private static readonly string[] shapes = ["box", "circle"];
    private static readonly string[] behaviours = ["", "CharacterInput", "MultiplayerCharacterInput", "EnemyAI", "MultiplayerEnemyAI", "CharacterInputSimpleAI"];
    private static readonly string[] weaponTypes = ["None", "Staff", "Sword", "Bow", "Gun"];
    private static readonly string[] attackTypes = ["Melee", "Shootable", "Throwable"];
    private static readonly string[] obstacleTypes = ["Static", "Flamer", "Laser", "Fireball"];
    private static readonly string[] materials = ["Glass", "Wood", "Metal", "Explodable"];
    private static readonly string[] pickupTypes = ["Key", "Diamond", "Potion", "Poison"];
    private static readonly string[] projectileKinds = ["HorizontalProjectile", "ThrownProjectile"];

    public void Run()
    {
        // Both catalogs are checked in full, because an override can break a template that is
        // valid in the default catalog, for example by setting character.maxHealth to 0.
        CheckCatalog(content.Default, false);
        CheckCatalog(content.Multiplayer, true);
        CheckFixedPositions();
        for (var c = 0; c < content.CategoryIcons.Count; c++)
        {
            Sprite(content.CategoryIcons[c], $"$.categories[{c}]", "icon");
            // The loader adds one list of theme icons for each category icon, so c fits both
            // lists.
            for (var t = 0; t < content.ThemeIcons[c].Count; t++) Sprite(content.ThemeIcons[c][t], $"$.categories[{c}].themes[{t}]", "icon");
        }
        foreach (var p in content.Projectiles.Values) CheckProjectile(p);
        foreach (var e in content.Effects.Values) CheckEffect(e);
        foreach (var p in content.Particles.Values) CheckParticle(p);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)". That also
    /// works after ?? and lets the compiler see that the path ends there.
    /// </summary>
    private ContentException Fail(string where, string what) => new($"{source}: {where}: {what}");

    private void CheckFixedPositions()
    {
        var cats = content.Default.objectCategories;
        // The count is tested before the fixed positions are used as indexes; a short catalog
        // would otherwise end in an index error without a place.
        if (cats.Count <= ObjectContainer.BackgroundCategory)
            throw Fail("$.categories", $"the catalog needs at least {ObjectContainer.BackgroundCategory + 1} categories (blocks at {ObjectContainer.BlocksCategory}, backgrounds at {ObjectContainer.BackgroundCategory})");
        ForEach(content.Default, ObjectContainer.BlocksCategory, (t, where) =>
        {
            if (t.kind != "Block") throw Fail(where, $"category {ObjectContainer.BlocksCategory} holds blocks only, found kind \"{t.kind}\"");
        });
        ForEach(content.Default, ObjectContainer.BackgroundCategory, (t, where) =>
        {
            if (t.kind != "Backdrop") throw Fail(where, $"category {ObjectContainer.BackgroundCategory} holds backdrops only, found kind \"{t.kind}\"");
        });
        // The picture rules below cover theme 0 of this category. It exists because the loader
        // refuses a category without themes.
        var backdrops = cats[ObjectContainer.BackgroundCategory].themes[0].prefabs;
        if (backdrops.Count == 0 || backdrops[0].backdrop.Length != 0)
            throw Fail(Where(ObjectContainer.BackgroundCategory, 0, 0), "backdrop 0 must keep the tiled backdrop (empty \"backdrop\")");
        // Starts at 1 because entry 0 was just required to have no picture.
        for (var i = 1; i < backdrops.Count; i++)
            if (backdrops[i].backdrop.Length == 0) throw Fail(Where(ObjectContainer.BackgroundCategory, 0, i), "static backdrop without a picture");

        var mp = content.Multiplayer.objectCategories;
        // ForEach does nothing for an empty list, so the tag test below would pass without a
        // single skin; emptiness needs its own test.
        if (mp[0].themes[0].prefabs.Count == 0) throw Fail(Where(0, 0, 0), "the multiplayer catalog lists the player skins in category 0, theme 0");
        ForEach(content.Multiplayer, 0, (t, where) =>
        {
            if (t.tag != ObjectTags.Player) throw Fail(where, "category 0, theme 0 of the multiplayer catalog holds player skins only");
        }, themeOnly: 0);
        // One set serves both networked categories, so a character and an enemy cannot share a
        // name. The names are read with multiplayer overrides applied and compared with exact
        // case.
        var names = new HashSet<string>();
        var sawCharacters = false;
        var sawEnemies = false;
        for (var c = 0; c < mp.Count; c++)
        {
            if (mp[c].name != CatalogLoader.CharactersCategory && mp[c].name != CatalogLoader.EnemiesCategory) continue;
            sawCharacters |= mp[c].name == CatalogLoader.CharactersCategory;
            sawEnemies |= mp[c].name == CatalogLoader.EnemiesCategory;
            ForEach(content.Multiplayer, c, (t, where) =>
            {
                if (!names.Add(t.name)) throw Fail(where, $"template name \"{t.name}\" is used twice among the networked templates");
                if (!t.networked) throw Fail(where + " (multiplayer)", "templates of the networked categories must be marked \"networked\"");
            });
        }
        // A misspelt category name is merely skipped by the loop above, which would leave its
        // templates untested; these flags turn that into an error.
        if (!sawCharacters || !sawEnemies)
            throw Fail("$.categories", $"the catalog needs categories named \"{CatalogLoader.CharactersCategory}\" and \"{CatalogLoader.EnemiesCategory}\"");
    }

    private static string Where(int c, int t, int p) => $"$.categories[{c}].themes[{t}].prefabs[{p}]";

    /// <summary>
    /// Calls the action in theme and template order with a place such as
    /// "$.categories[2].themes[0].prefabs[1] (Crate)". A negative themeOnly visits all themes;
    /// otherwise only the theme with that index.
    /// </summary>
    private static void ForEach(ObjectContainer container, int category, Action<ObjectTemplate, string> action, int themeOnly = -1)
    {
        var themes = container.objectCategories[category].themes;
        for (var t = 0; t < themes.Count; t++)
        {
            if (themeOnly >= 0 && t != themeOnly) continue;
            for (var p = 0; p < themes[t].prefabs.Count; p++)
            {
                var where = $"{Where(category, t, p)} ({themes[t].prefabs[p].name})";
                action(themes[t].prefabs[p], where);
            }
        }
    }

    private void CheckCatalog(ObjectContainer container, bool multiplayer)
    {
        for (var c = 0; c < container.objectCategories.Count; c++)
        {
            if (container.objectCategories[c].name.Length == 0) throw Fail($"$.categories[{c}].name", "must not be empty");
            ForEach(container, c, (t, where) => CheckTemplate(t, multiplayer ? where + " (multiplayer)" : where));
        }
    }

    private void CheckTemplate(ObjectTemplate t, string where)
    {
        if (t.name.Length == 0) throw Fail(where, "a template needs a name");
        if (t.tag.Length == 0) throw Fail(where, "a template needs a tag (\"Untagged\" for none)");
        if (!CatalogLoader.Kinds.Contains(t.kind)) throw Fail(where, $"unknown kind \"{t.kind}\"; expected one of {string.Join(", ", CatalogLoader.Kinds)}");
        // Comparing the two tests with != fails when just one of them holds: a "Block" tagged
        // "Player" gives false != true and is refused. The next line does the same for enemies.
        if ((t.kind == "Player") != (t.tag == ObjectTags.Player)) throw Fail(where, "kind Player and tag \"Player\" go together");
        if ((t.kind == "Enemy") != (t.tag == ObjectTags.Enemy)) throw Fail(where, "kind Enemy and tag \"Enemy\" go together");
        // This goes one way only: a door must carry the tag, but the tag does not require a door.
        if (t.kind == "Door" && t.tag != ObjectTags.Finish) throw Fail(where, "the exit door is tagged \"Finish\"");
        if (t.sprite.Length == 0 && t.rig.Length == 0 && (t.metaData?.editorSprite ?? "").Length == 0)
            throw Fail(where, "a template needs a sprite, a rig or an editor sprite");
        One(bodies, t.body, where, "body");
        One(behaviours, t.behaviour, where, "behaviour");
        foreach (var col in t.colliders) CheckCollider(col, where);

        if (t.customizable is { } custom)
        {
            for (var i = 0; i < custom.customValues.Count; i++)
            {
                var v = custom.customValues[i];
                if (v.name.Length == 0) throw Fail(where, $"custom value {i} needs a name");
                // Both bounds are inclusive. With min 0.5 and max 2 a default of 2 passes and 3
                // fails; a min above the max fails for any default.
                if (!(v.minValue <= v.defaultValue && v.defaultValue <= v.maxValue)) throw Fail(where, $"custom value \"{v.name}\": the default must lie between min and max");
            }
            if (custom.customValues.Count > 0 && !Same(custom.customValues[0].name, "Scale"))
                throw Fail(where, "the first custom value is the object's scale (\"Scale\")");
            if (t.tag == ObjectTags.Enemy && custom.customValues.Count > 0)
            {
                // With fewer than four values ok starts false and the loop never runs, so
                // customValues[i] stays in range. Further values may follow the four, and an enemy
                // without custom values does not get here.
                var ok = custom.customValues.Count >= CatalogLoader.EnemyParameterNames.Length;
                for (var i = 0; ok && i < CatalogLoader.EnemyParameterNames.Length; i++) ok = Same(custom.customValues[i].name, CatalogLoader.EnemyParameterNames[i]);
                if (!ok) throw Fail(where, $"enemy custom values must start with {string.Join(", ", CatalogLoader.EnemyParameterNames)}");
            }
        }

        // These settings are checked for characters only. The references to projectiles, effects
        // and particles may be empty, which Ref accepts as no reference.
        if (t.kind is "Player" or "Enemy")
        {
            if (t.rig.Length == 0) throw Fail(where, "characters are rigs");
            var ch = t.character ?? throw Fail(where, "characters need \"character\" settings");
            if (ch.isPlayer != (t.kind == "Player")) throw Fail(where, "character.isPlayer must match the kind");
            One(weaponTypes, ch.equippedWeaponType, where, "character.equippedWeaponType");
            One(attackTypes, ch.inputType, where, "character.inputType");
            if (ch.maxHealth <= 0) throw Fail(where, "character.maxHealth must be above 0");
            Ref(content.Projectiles, ch.castProjectile, where, "character.castProjectile");
            Ref(content.Projectiles, ch.throwMainProjectile, where, "character.throwMainProjectile");
            Ref(content.Projectiles, ch.throwOffProjectile, where, "character.throwOffProjectile");
            Ref(content.Effects, ch.effect, where, "character.effect");
            Ref(content.Particles, ch.dustEmitter, where, "character.dustEmitter");
            Ref(content.Particles, ch.splashEmitter, where, "character.splashEmitter");
            Ref(content.Particles, ch.bubbleEmitter, where, "character.bubbleEmitter");
        }
        if (t.kind == "Enemy" && t.enemyAI is { } ai) One(attackTypes, ai.type, where, "enemyAI.type");
        // An enemy may leave out enemyAI only with the behaviour "CharacterInputSimpleAI". If the
        // settings are there, their type is checked by the line above whatever the behaviour.
        if (t.kind == "Enemy" && t.enemyAI == null && t.behaviour != "CharacterInputSimpleAI") throw Fail(where, "enemies need \"enemyAI\" settings unless they use the simple brain");
        // Needs demands the settings for the matching kind, while the line after it checks them
        // wherever they are present, even on another kind. Breakable, pickup and movingObject
        // follow the same pattern.
        Needs(t.kind == "Obstacle", t.obstacle, where, "obstacle");
        if (t.obstacle is { } o) One(obstacleTypes, o.type, where, "obstacle.type");
        Needs(t.kind == "Breakable", t.breakable, where, "breakable");
        if (t.breakable is { } b)
        {
            One(materials, b.surfMaterial, where, "breakable.surfMaterial");
            Ref(content.Particles, b.explosion, where, "breakable.explosion");
            Ref(content.Particles, b.delayEffect, where, "breakable.delayEffect");
            // Fails when flag and tag disagree in either direction: isChest without the tag
            // "Chest", or the tag without isChest.
            if (b.isChest != (t.tag == ObjectTags.Chest)) throw Fail(where, "chests are tagged \"Chest\" and marked isChest");
        }
        Needs(t.kind == "Pickup", t.pickup, where, "pickup");
        if (t.pickup is { } pk)
        {
            One(pickupTypes, pk.type, where, "pickup.type");
            Ref(content.Particles, pk.effect, where, "pickup.effect");
        }
        Needs(t.kind == "MovingPlatform", t.movingObject, where, "movingObject");
        // The pattern does not match null, so templates without movingObject pass.
        if (t.movingObject is { time: <= 0 }) throw Fail(where, "movingObject.time must be above 0");

        SoundName(t.loopSound, where, "loopSound");
        SoundName(t.character?.deathSound ?? "", where, "character.deathSound");
        Sprite(t.sprite, where, "sprite");
        Sprite(t.metaData?.editorSprite ?? "", where, "metaData.editorSprite");
        Sprite(t.backdrop, where, "backdrop");
        foreach (var part in t.parts) Sprite(part.sprite, where, $"parts.{part.name}.sprite");
        if (references.HasSprite != null && t.autotile.Length > 0)
        {
            // An autotile is a name prefix for a set of sprites. Water needs two, so "sea" asks
            // for "sea_top" and "sea_body"; other kinds need sixteen, so "grass" asks for
            // "grass_00" to "grass_15". One absent sprite fails the template.
            var variants = t.kind == "Water" ? new[] { "_top", "_body" } : Enumerable.Range(0, 16).Select(i => "_" + i.ToString("00")).ToArray();
            foreach (var v in variants) Sprite(t.autotile + v, where, "autotile");
        }
        if (references.HasRig is { } hasRig && t.rig.Length > 0 && !hasRig(t.rig)) throw Fail(where, $"no rig named \"{t.rig}\"");
        Animator(t.animator, where);
        foreach (var part in t.parts) Animator(part.animator, where);
    }

    /// <summary>
    /// Serves templates and projectiles alike. Only the measure the shape uses is tested: a
    /// circle's size and a box's radius are ignored.
    /// </summary>
    private void CheckCollider(ColliderData c, string where)
    {
        One(shapes, c.shape, where, "colliders.shape");
        if (c.shape == "box" && (c.size.X <= 0 || c.size.Y <= 0)) throw Fail(where, "collider size must be above 0");
        if (c.shape == "circle" && c.radius <= 0) throw Fail(where, "collider radius must be above 0");
    }

    private void CheckProjectile(ProjectileTemplate p)
    {
        // The loader set the name from the table key, so this place leads to the entry in the
        // JSON. Effects and particles work the same way.
        var where = $"$.projectiles.{p.name}";
        One(projectileKinds, p.kind, where, "kind");
        if (p.lifeTime <= 0) throw Fail(where, "lifeTime must be above 0");
        CheckCollider(p.collider, where);
        Sprite(p.sprite, where, "sprite");
        Ref(content.Particles, p.collideEmitter, where, "collideEmitter");
        Animator(p.animator, where);
    }

    private void CheckEffect(EffectTemplate e)
    {
        var where = $"$.effects.{e.name}";
        One(["LightningStrike"], e.kind, where, "kind");
        if (e.controlPoints < 0) throw Fail(where, "controlPoints must not be negative");
        Sprite(e.lineSprite, where, "lineSprite");
        Sprite(e.impactSprite, where, "impactSprite");
    }

    private void CheckParticle(ParticleTemplate p)
    {
        var where = $"$.particles.{p.name}";
        if (p.sprites.Count == 0) throw Fail(where, "a particle effect needs at least one sprite");
        // Equal ends are allowed: [0.5, 0.5] passes, while [0, 1] fails on the minimum and [1,
        // 0.5] on the order.
        if (p.lifetime.X <= 0 || p.lifetime.Y < p.lifetime.X) throw Fail(where, "lifetime is [min, max] seconds above 0");
        foreach (var s in p.sprites) Sprite(s, where, "sprites");
        SoundName(p.sound, where, "sound");
    }

    /// <summary>Sounds are named by a plain .wav file name under the sounds directory, never a path.</summary>
    private void SoundName(string name, string where, string field)
    {
        if (name.Length == 0) return;
        // The ending is compared with exact case, so "hit.wav" passes and "hit.WAV" fails.
        // "sfx/hit.wav" fails on the separator, and a bare ".wav" on the leading dot.
        if (!name.EndsWith(".wav", StringComparison.Ordinal) || name.IndexOfAny(['/', '\\', ':']) >= 0 || name.StartsWith('.'))
            throw Fail(where, $"{field}: \"{name}\" must be a plain .wav file name");
    }

    private void Needs(bool kindMatches, object? data, string where, string field)
    {
        if (kindMatches && data == null) throw Fail(where, $"this kind needs \"{field}\" settings");
    }

    /// <summary>
    /// The message lists the allowed words and shows an empty one as "", since it would otherwise
    /// be an unseen gap between commas.
    /// </summary>
    private void One(string[] allowed, string value, string where, string field)
    {
        if (!allowed.Contains(value)) throw Fail(where, $"{field} \"{value}\" is not one of {string.Join(", ", allowed.Select(a => a.Length == 0 ? "\"\"" : a))}");
    }

    /// <summary>
    /// An empty name means no reference and passes; any other must be a key of the table, with
    /// exact case.
    /// </summary>
    private void Ref<T>(IReadOnlyDictionary<string, T> table, string name, string where, string field)
    {
        if (name.Length > 0 && !table.ContainsKey(name)) throw Fail(where, $"{field}: nothing named \"{name}\"");
    }

    /// <summary>
    /// Passes without a test if no sprite check was supplied or the name is empty, so callers can
    /// hand over optional fields directly. Animator treats controllers the same way.
    /// </summary>
    private void Sprite(string name, string where, string field)
    {
        if (references.HasSprite is { } hasSprite && name.Length > 0 && !hasSprite(name)) throw Fail(where, $"{field}: sprite \"{name}\" is not in the atlas");
    }

    private void Animator(string name, string where)
    {
        if (references.HasController is { } hasController && name.Length > 0 && !hasController(name)) throw Fail(where, $"no controller named \"{name}\" in clips");
    }

    /// <summary>
    /// Used for custom value names only, so "scale" is accepted for "Scale"; kinds, types and the
    /// other listed words need exact case.
    /// </summary>
    private static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
