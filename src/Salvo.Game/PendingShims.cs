// TEMPORARY: stands in for engine and art pieces being built on other branches; deleted at their merge.
#pragma warning disable IDE0060, IDE0005
using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game.Art
{
    /// <summary>
    /// Each name is an expression-bodied property, so the sprite is fetched from Sprites at every
    /// read and nothing is cached here. Several names return the same Sprites.Circle, so callers
    /// must not tell icons apart by comparing sprites.
    /// </summary>
    internal static class Icons
    {
        public static Sprite Shop => Sprites.Circle;
        public static Sprite Wheel => Sprites.Circle;
        public static Sprite Retry => Sprites.Circle;
        public static Sprite Skip => Sprites.Circle;
        public static Sprite AdBadge => Sprites.Circle;
        public static Sprite Hand => Sprites.Circle;
        public static Sprite Star => Sprites.Coin;
        public static Sprite Rays => Sprites.Glow;
        public static Sprite Ribbon => Sprites.Button(ButtonColor.White);
        public static Sprite Close => Sprites.Circle;
        public static Sprite Check => Sprites.Circle;
        public static Sprite Play => Sprites.Circle;
        /// <summary>
        /// The requested colour passes straight through, so RoundButton(ButtonColor.White) makes
        /// the same Sprites.Button call as Ribbon.
        /// </summary>
        public static Sprite RoundButton(ButtonColor c) => Sprites.Button(c);
    }
}
