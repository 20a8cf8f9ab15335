namespace Fivefold.Content;
