namespace NightHollow.Game; internal static class Placeholder { }
