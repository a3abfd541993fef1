using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Platform;

/// <summary>
/// Room in a new dynamics body's lists of what it touches. Jitter2 starts them empty and grows them
/// as the body meets its first neighbours (its contacts, the bodies it is linked to, the bodies of
/// its island), which is a few hundred bytes on a frame of play each time a cube lands on a pile.
/// The library has no way to size them, so they are reached by name; should a later version rename
/// them, the bodies simply grow their lists as before.
/// </summary>
public static class BodyRoom
{
    /// <summary>Neighbours a body has room for: a cube in a pile rests on four or five, a gem on fewer.</summary>
    public const int Neighbours = 8;

    static bool _unreachable;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> Contacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> Connections(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JBody> Members(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    static extern ref List<RigidBodyShape> Shapes(JBody body);

    /// <summary>
    /// Sizes the body's lists (and its island's) for <see cref="Neighbours"/>; they keep the room when
    /// the body is reused. False where this version of the library keeps them under other names.
    /// </summary>
    public static bool Make(JBody body)
    {
        if (_unreachable) return false;
        try
        {
            Contacts(body).EnsureCapacity(Neighbours);
            var links = Connections(body);
            if (links.Capacity < Neighbours) links.Capacity = Neighbours;
            Members(body.Island).EnsureCapacity(Neighbours);
            return true;
        }
        catch (MissingMemberException) { _unreachable = true; return false; }
    }

    static bool _shapesUnreachable;

    /// <summary>Room in the body's list of shapes for <paramref name="count"/>; false where the library keeps it under another name.</summary>
    public static bool MakeShapes(JBody body, int count)
    {
        if (_shapesUnreachable) return false;
        try
        {
            var shapes = Shapes(body);
            if (shapes.Capacity < count) shapes.Capacity = count;
            return true;
        }
        catch (MissingMemberException) { _shapesUnreachable = true; return false; }
    }
}
