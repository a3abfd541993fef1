namespace Sinkhole.Game;

/// <summary>
/// The role of one built colour that changes with the look: a mesh's colour, an interface or sign
/// graphic's colour, or one of a particle effect's two colours (<see cref="slot"/> 0 or 1). Switching
/// the look shows the role's colour of the new look; the alpha the colour has then is kept.
/// </summary>
public sealed class RoleTint : Component
{
    public Component? target;
    public int slot;
    public RoleColour role;

    public void Show(bool colourSafe)
    {
        var look = role.In(colourSafe);
        switch (target)
        {
            case MeshRenderer m: m.color = Keep(m.color, look); break;
            case Graphic g: g.color = Keep(g.color, look); break;
            case ParticleEffect p when slot == 1: p.color2 = Keep(p.color2, look); break;
            case ParticleEffect p: p.color = Keep(p.color, look); break;
        }
    }

    static Color Keep(Color was, Color look) => new(look.r, look.g, look.b, was.a);
}
