// TEMPORARY until the window backend lands.
return 1;
