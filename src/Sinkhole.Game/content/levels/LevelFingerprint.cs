using System.Globalization;

namespace Sinkhole.Game;

public static partial class LevelBuilder
{
    public sealed partial class Built
    {
        /// <summary>
        /// A fingerprint of what the builder made (16 hex digits): every object of the level in
        /// order, its name, where it stands, how large it is and the mesh it is drawn with, taken
        /// as it was built (colours are left out: the colour-safe look changes them). The same
        /// record builds the same level, so the same level number always has the same print and
        /// another level another.
        /// </summary>
        public string Layout = "";
    }

    /// <summary>The fingerprint of the tree under <paramref name="root"/> (see <see cref="Built.Layout"/>).</summary>
    public static string Fingerprint(SceneObject root)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v)
        {
            for (int i = 0; i < 8; i++)
            {
                h ^= (v >> (8 * i)) & 0xFF;
                h *= 1099511628211UL;
            }
        }
        void Text(string s)
        {
            foreach (char c in s) Mix(c);
            Mix(0xFFFF);
        }
        void Num(float v) => Mix((ulong)(long)MathF.Round(v * 1000f));
        void Walk(Transform t)
        {
            Text(t.name);
            var p = t.localPosition;
            var s = t.localScale;
            Num(p.X); Num(p.Y); Num(p.Z);
            Num(s.X); Num(s.Y); Num(s.Z);
            var mr = t.sceneObject.GetComponent<MeshRenderer>();
            if (mr != null) Text(mr.mesh?.name ?? "");
            var ch = t.children;
            Mix((ulong)ch.Count);
            for (int i = 0; i < ch.Count; i++) Walk(ch[i]);
        }
        Walk(root.transform);
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
