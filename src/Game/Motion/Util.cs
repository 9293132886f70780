/*
 * Computes repeatable 3D gradient noise: the same three coordinates give the same value, with no
 * seed or changing state. GetNoise skews the point onto a grid of cubes, finds which tetrahedron
 * of its cube holds it, hashes the four corners through perm into rows of grad3, and sums what
 * Corner returns for each. The tables are filled once by the static initialisers and only read
 * here, so calls need no set-up or order.
 */
namespace TetherGlide.Game.Motion;

public static class Util
{
    /// <summary>3D simplex noise over the improved-Perlin permutation; drives the shake routine.</summary>
    public static class Noise
    {
        /// <summary>
        /// Must stay above perm: static initialisers run in textual order, and BuildPerm would
        /// otherwise read a null array.
        /// </summary>
        private static readonly int[] permutation =
        {
            151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225, 140, 36, 103, 30, 69, 142,
            8, 99, 37, 240, 21, 10, 23, 190, 6, 148, 247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117,
            35, 11, 32, 57, 177, 33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175, 74, 165, 71,
            134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122, 60, 211, 133, 230, 220, 105, 92, 41,
            55, 46, 245, 40, 244, 102, 143, 54, 65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89,
            18, 169, 200, 196, 135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64, 52, 217, 226,
            250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212, 207, 206, 59, 227, 47, 16, 58, 17, 182,
            189, 28, 42, 223, 183, 170, 213, 119, 248, 152, 2, 44, 154, 163, 70, 221, 153, 101, 155, 167, 43,
            172, 9, 129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104, 218, 246, 97,
            228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241, 81, 51, 145, 235, 249, 14, 239, 107,
            49, 192, 214, 31, 181, 199, 106, 157, 184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254, 138,
            236, 205, 93, 222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
        };

        /// <summary>The permutation written twice, so corner lookups never wrap.</summary>
        internal static readonly int[] perm = BuildPerm();

        /// <summary>The midpoints of the cube's 12 edges.</summary>
        internal static readonly int[,] grad3 =
        {
            { 1, 1, 0 }, { -1, 1, 0 }, { 1, -1, 0 }, { -1, -1, 0 },
            { 1, 0, 1 }, { -1, 0, 1 }, { 1, 0, -1 }, { -1, 0, -1 },
            { 0, 1, 1 }, { 0, -1, 1 }, { 0, 1, -1 }, { 0, -1, -1 },
        };

        private const double F3 = 1.0 / 3.0;
        private const double G3 = 1.0 / 6.0;

        private static int[] BuildPerm()
        {
            var p = new int[512];
            for (int i = 0; i < 512; i++) p[i] = permutation[i & 255];
            return p;
        }

        /// <summary>Truncation toward zero, minus one unless the value is above 0 (so 0 itself floors to −1).</summary>
        internal static int FastFloor(double x) => x > 0 ? (int)x : (int)x - 1;

        /// <summary>Smooth noise in about [0, 1].</summary>
        public static float GetNoise(double pX, double pY, double pZ)
        {
            // Skew into the simplex grid and find the base cell.
            double s = (pX + pY + pZ) * F3;
            // FastFloor takes 0 to −1, so the origin lands in cell (−1, −1, −1) with x0 = y0 = z0
            // = 0.5; its last corner then lies exactly on the point and the result is still 0.5.
            int i = FastFloor(pX + s);
            int j = FastFloor(pY + s);
            int k = FastFloor(pZ + s);
            double t = (i + j + k) * G3;
            // Unskews the cell's corner back to input space; x0, y0 and z0 are the point's offset
            // from it.
            double x0 = pX - (i - t);
            double y0 = pY - (j - t);
            double z0 = pZ - (k - t);

            // Which of the six tetrahedra of the cell holds the point.
            int i1, j1, k1, i2, j2, k2;
            // The axes are stepped from the largest offset to the smallest: offsets (0.4, 0.1,
            // 0.3) step x, then z, then y, giving corners (1, 0, 0) and (1, 0, 1).
            if (x0 >= y0)
            {
                if (y0 >= z0) { i1 = 1; j1 = 0; k1 = 0; i2 = 1; j2 = 1; k2 = 0; }
                else if (x0 >= z0) { i1 = 1; j1 = 0; k1 = 0; i2 = 1; j2 = 0; k2 = 1; }
                else { i1 = 0; j1 = 0; k1 = 1; i2 = 1; j2 = 0; k2 = 1; }
            }
            else
            {
                if (y0 < z0) { i1 = 0; j1 = 0; k1 = 1; i2 = 0; j2 = 1; k2 = 1; }
                else if (x0 < z0) { i1 = 0; j1 = 1; k1 = 0; i2 = 0; j2 = 1; k2 = 1; }
                else { i1 = 0; j1 = 1; k1 = 0; i2 = 1; j2 = 1; k2 = 0; }
            }

            // Each step along a skewed axis also shifts all three unskewed coordinates by −G3,
            // hence one, two and three G3 added back.
            double x1 = x0 - i1 + G3, y1 = y0 - j1 + G3, z1 = z0 - k1 + G3;
            double x2 = x0 - i2 + 2 * G3, y2 = y0 - j2 + 2 * G3, z2 = z0 - k2 + 2 * G3;
            double x3 = x0 - 1 + 3 * G3, y3 = y0 - 1 + 3 * G3, z3 = z0 - 1 + 3 * G3;

            // Masking also maps negative cells into range (−1 becomes 255), so the pattern repeats
            // every 256 cells. The largest index below is 255 + 1 + 255 = 511, the last slot of
            // perm.
            int ii = i & 255, jj = j & 255, kk = k & 255;
            int g0 = perm[ii + perm[jj + perm[kk]]] % 12;
            int g1 = perm[ii + i1 + perm[jj + j1 + perm[kk + k1]]] % 12;
            int g2 = perm[ii + i2 + perm[jj + j2 + perm[kk + k2]]] % 12;
            int g3 = perm[ii + 1 + perm[jj + 1 + perm[kk + 1]]] % 12;

            double sum = Corner(g0, x0, y0, z0) + Corner(g1, x1, y1, z1) + Corner(g2, x2, y2, z2) + Corner(g3, x3, y3, z3);
            // Scales the sum to roughly −1..1 and moves it to 0..1 without clamping; a sum of 0
            // gives 0.5.
            return (32f * (float)sum + 1f) * 0.5f;
        }

        /// <summary>
        /// One corner's share: its gradient dotted with the offset, faded by the fourth power of
        /// 0.6 minus the squared distance.
        /// </summary>
        private static double Corner(int g, double x, double y, double z)
        {
            double t = 0.6 - x * x - y * y - z * z;
            // Needed before squaring, which would turn a negative t positive and let distant
            // corners contribute.
            if (t <= 0) return 0;
            t *= t;
            return t * t * (grad3[g, 0] * x + grad3[g, 1] * y + grad3[g, 2] * z);
        }
    }
}
