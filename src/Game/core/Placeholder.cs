namespace Threematch; internal static class Placeholder {}
